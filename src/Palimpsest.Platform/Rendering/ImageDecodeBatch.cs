using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Rendering;

/// <summary>Several image files decoded at the same time on worker threads, one <see cref="ImageDecodeJob"/> each, in
/// the order given; a frame task yields the batch to wait for all of them.</summary>
public sealed class ImageDecodeBatch : IAwaitable
{
    private ImageDecodeBatch(IReadOnlyList<ImageDecodeJob> jobs) => Jobs = jobs;

    /// <summary>The jobs, job i for path i.</summary>
    public IReadOnlyList<ImageDecodeJob> Jobs { get; }

    public bool IsDone => Jobs.All(job => job.IsDone);

    public static ImageDecodeBatch Start(IEnumerable<string> paths) => new(paths.Select(path => ImageDecodeJob.Start(path)).ToList());
}
