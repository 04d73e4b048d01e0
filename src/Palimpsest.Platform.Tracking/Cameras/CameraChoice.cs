using System.Globalization;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>Which camera a run asked for, read from text such as "webcam:1" or "file:/tmp/frames".</summary>
public sealed record CameraChoice(CameraKind Kind, int WebcamIndex = 0, string? Path = null)
{
    public const string Forms = "auto, webcam[:N], file:PATH or virtual";

    public static readonly CameraChoice Auto = new(CameraKind.Auto);

    /// <summary>Reads <paramref name="text"/>, or gives null and one line saying what is wrong with it.</summary>
    public static CameraChoice? TryParse(string text, out string? error)
    {
        error = null;
        var colon = text.IndexOf(':');
        var kind = colon < 0 ? text : text[..colon];
        var argument = colon < 0 ? null : text[(colon + 1)..];
        switch (kind.ToLowerInvariant())
        {
            case "auto" when argument is null:
                return Auto;
            case "virtual" when argument is null:
                return new CameraChoice(CameraKind.Virtual);
            case "webcam" when argument is null:
                return new CameraChoice(CameraKind.Webcam);
            case "webcam" when int.TryParse(argument, NumberStyles.None, CultureInfo.InvariantCulture, out var index):
                return new CameraChoice(CameraKind.Webcam, index);
            case "webcam":
                error = $"webcam:N takes a device number (0, 1, ...), not \"{argument}\"";
                return null;
            case "file" when !string.IsNullOrEmpty(argument):
                return new CameraChoice(CameraKind.File, Path: argument);
            case "file":
                error = "file:PATH takes the path of a video or of a folder of PNG or JPEG frames";
                return null;
            default:
                error = $"a camera is {Forms}, not \"{text}\"";
                return null;
        }
    }

    /// <summary>Reads <paramref name="text"/>, or throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static CameraChoice Parse(string text) => TryParse(text, out var error) ?? throw new FormatException(error);
}

/// <summary>The kinds of camera a run can ask for.</summary>
public enum CameraKind { Auto, Webcam, File, Virtual }
