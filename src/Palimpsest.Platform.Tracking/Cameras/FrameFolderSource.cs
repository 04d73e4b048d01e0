using OpenCvSharp;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>A recorded sequence: the PNG and JPEG files of a folder in name order, 30 a second, round and round.</summary>
public sealed class FrameFolderSource : ICameraSource
{
    public const double FramesPerSecond = 30;

    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];
    private readonly FramePacer pacer;
    private int next;

    /// <summary>Lists the folder's frames, or throws <see cref="CameraUnavailableException"/> when it is missing or holds none.</summary>
    public FrameFolderSource(string folder, ISourceClock? clock = null)
    {
        Folder = folder;
        try
        {
            Files = Directory.EnumerateFiles(folder)
                .Where(f => Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                .OrderBy(Path.GetFileName, StringComparer.Ordinal)
                .ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CameraUnavailableException($"the frame folder {folder} cannot be read: {e.Message}", e);
        }
        if (Files.Count == 0) throw new CameraUnavailableException($"the frame folder {folder} holds no PNG or JPEG file");
        pacer = new FramePacer(clock ?? new StopwatchSourceClock(), FramesPerSecond);
    }

    public string Folder { get; }

    /// <summary>The frames in the order they play.</summary>
    public IReadOnlyList<string> Files { get; }

    public string Description => $"frames of {Folder}";

    public float VerticalFieldOfView => CameraSources.AssumedVerticalFieldOfView;

    /// <summary>The next frame that decodes; a file that does not is passed over, and false comes only when none does.</summary>
    public bool Read(Mat frame)
    {
        for (var tried = 0; tried < Files.Count; tried++)
        {
            var path = Files[next];
            next = (next + 1) % Files.Count;
            using var picture = Decode(path);
            if (picture is null || picture.Empty()) continue;
            pacer.Wait();
            picture.CopyTo(frame);
            return true;
        }
        return false;
    }

    // The decoder takes an array of whatever size a header claims, up to a billion pixels, and throws beyond, so a header
    // over a picture's most pixels is turned away before it; a file without a readable header is left to the decoder.
    private static Mat? Decode(string path)
    {
        try
        {
            using (var file = File.OpenRead(path))
                if (PictureHeader.Read(file) is var (width, height) && (long)width * height > ImageDecoder.MaxPixels) return null;
            return Cv2.ImRead(path, ImreadModes.Color);
        }
        catch (Exception e) when (e is OpenCVException or IOException or UnauthorizedAccessException) { return null; }
    }

    public void Dispose() { }
}
