namespace Palimpsest.Settings;

/// <summary>How the visitor wants the tour to look, move and speak; saved in its own file beside the saved record.</summary>
public sealed record VisitorSettings
{
    public const double MinDwellSeconds = 0.5;
    public const double MaxDwellSeconds = 3.0;
    public const double DefaultDwellSeconds = 0.5;
    public const double MinSpeechRate = 0.5;
    public const double MaxSpeechRate = 2.0;
    public const int MinTextPercent = 100;
    public const int MaxTextPercent = 200;

    public static readonly VisitorSettings Default = new();

    /// <summary>How long the reticle rests on a marker before it opens; null switches gaze selection off (Enter or a click
    /// then opens a marker).</summary>
    public double? GazeDwellSeconds { get; init; } = DefaultDwellSeconds;

    /// <summary>The pace panels are read aloud at: 1 is the voice's usual one.</summary>
    public double SpeechRate { get; init; } = 1.0;

    /// <summary>The size of every text, in percent of the designed size.</summary>
    public int TextPercent { get; init; } = MinTextPercent;

    public ContrastTheme Contrast { get; init; } = ContrastTheme.Normal;

    /// <summary>Whether fades and turns are made instant or short; null follows the desktop's own setting.</summary>
    public bool? ReducedMotion { get; init; }

    /// <summary>The same settings with every value brought inside its range (a hand-edited file may hold anything).</summary>
    public VisitorSettings Clamped() => this with
    {
        GazeDwellSeconds = GazeDwellSeconds is { } d ? Clamp(d, MinDwellSeconds, MaxDwellSeconds, DefaultDwellSeconds) : null,
        SpeechRate = Clamp(SpeechRate, MinSpeechRate, MaxSpeechRate, 1.0),
        TextPercent = Math.Clamp(TextPercent, MinTextPercent, MaxTextPercent),
        Contrast = Enum.IsDefined(Contrast) ? Contrast : ContrastTheme.Normal,
    };

    private static double Clamp(double value, double min, double max, double fallback) =>
        double.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}

public enum ContrastTheme
{
    Normal,
    High,
}
