using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Platform.Web;

namespace Palimpsest.App;

/// <summary>The settings of one run, from the command line, then PALIMPSEST_* variables, then defaults.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? CacheDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? UntilScene { get; init; }
    public string Scene { get; init; } = AppScenes.Start;
    public string? Script { get; init; }
    public IReadOnlyList<string> Grant { get; init; } = [];

    /// <summary>What the engine's web requests start with: their stall and connect limits.</summary>
    public WebOptions Web { get; init; } = WebOptions.Default;

    /// <summary>The most bytes the content server's manifest answer may have; null keeps the default (16 MB).</summary>
    public long? ManifestLimitBytes { get; init; }

    /// <summary>How the window opens; a headless run takes its size as the screen's.</summary>
    public WindowHostOptions Window { get; init; } = new();

    /// <summary>The largest content picture or package read, in megabytes of 1 048 576 bytes; null keeps the default (256).</summary>
    public double? FileLimitMegabytes { get; init; }

    public const string DesktopDevice = "desktop";
    public const string PhoneDevice = "phone";
    public static readonly IReadOnlyList<string> Devices = [DesktopDevice, PhoneDevice];

    /// <summary>The device the run stands for: <see cref="DesktopDevice"/> or <see cref="PhoneDevice"/>.</summary>
    public string Device { get; init; } = DesktopDevice;

    /// <summary>Readings played on the simulated phone from the first frame on; a trace makes the device a phone.</summary>
    public SensorTrace? SensorTrace { get; init; }

    /// <summary>Whether the run stands for a phone: asked for it, or implied by a sensor trace.</summary>
    public bool StandsForPhone => Device == PhoneDevice || SensorTrace is not null;

    /// <summary>The sensors of <see cref="Device"/>, with the trace playing.</summary>
    public ISensorDevice CreateSensors()
    {
        if (!StandsForPhone) return new DesktopDevice();
        var phone = new SimulatedPhone();
        if (SensorTrace is not null) phone.Play(SensorTrace);
        return phone;
    }

    /// <summary>Reads the trace file of --sensor-trace; a file that cannot be read gives one line naming it (and the line
    /// at fault) instead.</summary>
    public static SensorTrace? LoadSensorTrace(string? path, out string? error)
    {
        error = null;
        if (path is null) return null;
        try
        {
            return SensorTrace.Load(path);
        }
        catch (SensorTraceException e)
        {
            error = e.Line > 0 ? $"--sensor-trace: {path}:{e.Line}: {e.Message}" : $"--sensor-trace: {path}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--sensor-trace: {path}: {e.Message}";
        }
        return null;
    }

    /// <summary>The camera the AR scene tracks targets on; null leaves the AR engine without one (tests hand it their own).</summary>
    public CameraChoice? Camera { get; init; }
    /// <summary>The frame rate of the whole run, 0 for unpaced; null keeps the scenes' own (60).</summary>
    public int? Fps { get; init; }

    /// <summary>Why an --fps value cannot be used; null when it can.</summary>
    public static string? FpsError(int? fps) => fps is < 0 ? $"--fps takes a number of frames a second, 0 or more (0: unpaced), not {fps}." : null;

    /// <summary>Whether the Spheres and Visit scenes carry the author's overlay (what lies under the pointer, and a key that
    /// copies a marker entry for it).</summary>
    public bool Author { get; init; }

    /// <summary>Whether a window run prints every log line on the console; a headless run always does.</summary>
    public bool Verbose { get; init; }

    /// <summary>The pace panels are read aloud at for this run, 1 the voice's usual one (0.5 to 2); null leaves it to the
    /// visitor's settings.</summary>
    public double? SpeechRate { get; init; }

    /// <summary>The size of every text for this run, in percent (100 to 200); null leaves it to the visitor's settings.</summary>
    public int? TextPercent { get; init; }

    /// <summary>Why a --text-size value cannot be used; null when it can.</summary>
    public static string? TextPercentError(int? percent) =>
        percent is { } p && p is < Settings.VisitorSettings.MinTextPercent or > Settings.VisitorSettings.MaxTextPercent
            ? $"--text-size takes a percentage from {Settings.VisitorSettings.MinTextPercent} to {Settings.VisitorSettings.MaxTextPercent}, not {p}."
            : null;

    /// <summary>Why a --speech-rate value cannot be used; null when it can.</summary>
    public static string? SpeechRateError(double? rate) =>
        rate is { } r && !(r >= Platform.Devices.Speech.SpeechService.MinRate && r <= Platform.Devices.Speech.SpeechService.MaxRate)
            ? $"--speech-rate takes a number from 0.5 to 2 (1: the voice's usual pace), not {r.ToString(System.Globalization.CultureInfo.InvariantCulture)}."
            : null;

    /// <summary>The colours the run uses over the saved setting; null keeps the saved one.</summary>
    public Settings.ContrastTheme? Contrast { get; init; }

    /// <summary>Reduced motion for the run over the saved setting; null keeps the saved one.</summary>
    public bool? ReducedMotion { get; init; }

    /// <summary>The theme a --contrast value names (null for none given), or why it names none.</summary>
    public static Settings.ContrastTheme? ParseContrast(string? value, out string? error)
    {
        error = null;
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "": return null;
            case "high": return Settings.ContrastTheme.High;
            case "normal": return Settings.ContrastTheme.Normal;
            default:
                error = $"--contrast takes high or normal, not \"{value}\".";
                return null;
        }
    }

    /// <summary>The saved settings with this run's choices over them.</summary>
    public Settings.VisitorSettings OverSaved(Settings.VisitorSettings saved) =>
        saved with
        {
            SpeechRate = SpeechRate ?? saved.SpeechRate,
            TextPercent = TextPercent ?? saved.TextPercent,
            Contrast = Contrast ?? saved.Contrast,
            ReducedMotion = ReducedMotion ?? saved.ReducedMotion,
        };

    /// <summary>The content server's base URL ending in "/api/"; null starts the embedded server.</summary>
    public string? Host { get; init; }
}
