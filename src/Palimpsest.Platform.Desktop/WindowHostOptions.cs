using System.Globalization;

namespace Palimpsest.Platform.Desktop;

/// <summary>How the window opens: its size, whether it fills the screen, its title.</summary>
public sealed record WindowHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "Palimpsest";

    /// <summary>Stop after this many frames (benchmarks, smoke runs); null runs until the window closes or the app quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Writes a line per frame to this file (see <see cref="Hosting.FrameLog"/>); null writes none.</summary>
    public string? FrameLog { get; init; }

    /// <summary>Parses "WxH" (for example "1280x720"); null when the text is not two positive whole numbers.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        return w > 0 && h > 0 ? (w, h) : null;
    }
}
