using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Desktop;

/// <summary>A screenshot asked for and saved when the next frame has been drawn; frame tasks wait on it.</summary>
public sealed class ScreenshotRequest : IAwaitable
{
    internal ScreenshotRequest(string path) => Path = path;

    public string Path { get; }
    public bool IsDone { get; private set; }

    /// <summary>Why the file could not be written; null when it was, or while waiting.</summary>
    public string? Error { get; private set; }

    internal void Complete(string? error)
    {
        Error = error;
        IsDone = true;
    }
}
