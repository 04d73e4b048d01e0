using System.Collections;
using System.Diagnostics;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Benchmarks;

/// <summary>Loads a sphere group's four panorama files into textures in a headless engine paced at 60 frames a second,
/// decoding them one after the other on the main thread or as a batch on worker threads, and times the wall clock
/// until the four textures hold their pixels, the main thread's work in those frames, and the longest frame.</summary>
public static class GroupDecodeRun
{
    public readonly record struct Result(double WallMs, double MainThreadMs, double LongestFrameMs);

    private const double FrameMs = 1000.0 / 60.0;

    public static Result Run(IReadOnlyList<string> paths, bool parallel)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Scenes.Register("Bench", _ => { });
        engine.Scenes.LoadNow("Bench");
        engine.RunFrame(1f / 60f);
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        // a task's first step runs inside StartTask, as it would inside the frame that starts it
        var start = Stopwatch.StartNew();
        var task = loader.StartTask(parallel ? loader.Parallel(paths) : loader.Sequential(paths));
        double main = start.Elapsed.TotalMilliseconds, longest = main;
        while (!task.IsDone)
        {
            var frame = Stopwatch.StartNew();
            engine.RunFrame(1f / 60f);
            var work = frame.Elapsed.TotalMilliseconds;
            main += work;
            longest = Math.Max(longest, work);
            // the rest of the frame is the display's wait, which the main thread spends idle
            var idle = FrameMs - frame.Elapsed.TotalMilliseconds;
            if (idle > 0) Thread.Sleep(TimeSpan.FromMilliseconds(idle));
        }
        var result = new Result(loader.ReadyAt, main, longest);
        if (loader.Textures.Count != paths.Count || loader.Textures.Any(t => t.Width != PanoramaImages.Width))
            throw new InvalidOperationException("a panorama did not load");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return result;
    }

    private sealed class Loader : Component
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        public List<Texture> Textures { get; } = new();
        public double ReadyAt { get; private set; }

        public IEnumerator Sequential(IReadOnlyList<string> paths)
        {
            clock.Restart();
            foreach (var path in paths)
            {
                var texture = new Texture(1, 1, Path.GetFileName(path));
                texture.LoadImage(File.ReadAllBytes(path));
                Textures.Add(texture);
            }
            ReadyAt = clock.Elapsed.TotalMilliseconds;
            yield break;
        }

        public IEnumerator Parallel(IReadOnlyList<string> paths)
        {
            clock.Restart();
            var batch = ImageDecodeBatch.Start(paths);
            yield return batch;
            foreach (var job in batch.Jobs)
            {
                var texture = new Texture(1, 1, Path.GetFileName(job.Path));
                job.ApplyTo(texture);
                Textures.Add(texture);
            }
            ReadyAt = clock.Elapsed.TotalMilliseconds;
        }
    }
}
