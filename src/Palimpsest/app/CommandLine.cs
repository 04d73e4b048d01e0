using System.CommandLine;
using System.Globalization;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Platform.Web;

namespace Palimpsest.App;

/// <summary>
/// The command line of the app: every option, its PALIMPSEST_* variable (named after the option, read only when the option
/// is not given) and its check, parsed into one <see cref="AppOptions"/>.
/// </summary>
public sealed class CommandLine
{
    public const string VariablePrefix = "PALIMPSEST_";

    private readonly Func<string, string?> environment;

    private readonly Option<string?> dataDir;
    private readonly Option<string?> cacheDir;
    private readonly Option<bool> headless;
    private readonly Option<int?> frames;
    private readonly Option<string?> untilScene;
    private readonly Option<string?> scene;
    private readonly Option<string?> host;
    private readonly Option<string?> script;
    private readonly Option<string[]> grant;
    private readonly Option<double?> stallTimeout;
    private readonly Option<double?> connectTimeout;
    private readonly Option<double?> manifestLimit;
    private readonly Option<double?> fileLimit;
    private readonly Option<string?> window;
    private readonly Option<bool> fullscreen;
    private readonly Option<int?> fps;
    private readonly Option<string?> device;
    private readonly Option<string?> sensorTrace;
    private readonly Option<string?> camera;
    private readonly Option<bool> author;
    private readonly Option<bool> verbose;
    private readonly Option<string?> frameLog;
    private readonly Option<double?> speechRate;
    private readonly Option<int?> textSize;
    private readonly Option<string?> contrast;
    private readonly Option<bool> reducedMotion;

    /// <param name="environment">Reads a variable; the process's environment in the app, a table in tests.</param>
    public CommandLine(Func<string, string?> environment)
    {
        this.environment = environment;
        dataDir = Text("--data-dir", "Folder for saved state, content and logs", "the user's data folder + /palimpsest");
        cacheDir = Text("--cache-dir", "Folder for temporary caches", "the user's cache folder + /palimpsest");
        headless = Flag("--headless", "Run without a window on a fixed 1/60 s clock");
        frames = Whole("--frames", "Stop after N frames");
        untilScene = Text("--until-scene", "Stop once the scene NAME has run its first frame");
        scene = Text("--scene", "The first scene to open", AppScenes.Start);
        host = Text("--host", "The content server's base URL ending in /api/", "the embedded sample server on 127.0.0.1");
        script = Text("--script", "Play an automation script (see tests/e2e/README.md); the app quits when it ends, with 1 on the first failure");
        grant = new Option<string[]>("--grant")
        {
            Description = "Grant a runtime permission before start (camera, location, or a full permission name); repeatable "
                + $"({VariableOf("--grant")}, comma-separated)",
            AllowMultipleArgumentsPerToken = false,
            DefaultValueFactory = _ => (environment(VariableOf("--grant")) ?? "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        };
        stallTimeout = Number("--stall-timeout", "Seconds a transfer may receive nothing before it fails as a network error", "30");
        connectTimeout = Number("--connect-timeout",
            "Seconds a request may wait for the server's answer to begin, connecting included, before it fails as a network error", "10");
        manifestLimit = Number("--manifest-limit", "Megabytes the content server's manifest answer may have; a larger one is a failed request", "16");
        fileLimit = Number("--file-limit",
            "Largest content picture or 3D package read, in MB of 1,048,576 bytes; a larger one is skipped as missing", "256");
        window = Text("--window", "Window size WxH", "1280x720");
        fullscreen = Flag("--fullscreen", "Fill the screen; F11 toggles");
        fps = Whole("--fps", "Frames a second for the whole run, 0 for as fast as it draws", "60");
        device = Text("--device",
            "The device the run stands for: desktop (no motion sensors) or phone (simulated: I/K tilt, J/L turn, U/O roll)", "desktop");
        sensorTrace = Text("--sensor-trace", "Play the sensor readings of a CSV trace on the simulated phone against the frame clock (see tests/e2e/README.md)");
        camera = Text("--camera", "The AR camera: auto (the first webcam, else the virtual square), webcam[:N], file:PATH (a video, or a folder "
            + "of PNG or JPEG frames played in name order at 30 a second) or virtual (the square's posters, turned by drag and keys)", "auto");
        author = Flag("--author", "Author's overlay in the Spheres and Visit scenes: the direction or the model's point under the pointer, "
            + "and M copies a marker entry for it to the clipboard and to <data>/authoring.jsonl");
        verbose = Flag("--verbose", "Print every log line on the console of a window run, not only warnings, failures and the embedded "
            + "server's address; the log file has them all");
        frameLog = Text("--frame-log",
            "Write a line per window frame to FILE: its start and length in ms, the scene, marks such as a fade's start (for benchmarks)");
        speechRate = Number("--speech-rate", "Pace panels are read aloud at for this run, from 0.5 to 2, 1 the voice's usual one",
            "the visitor's setting, at first 1");
        textSize = Whole("--text-size", "Size of every text for this run, in percent from 100 to 200",
            "the visitor's setting (Ctrl with +, − and 0), at first 100");
        contrast = Text("--contrast", "The colours for this run: high (light text on black, yellow borders) or normal", "the saved setting");
        reducedMotion = Flag("--reduced-motion", "Make fades, turns and slides instant or short for this run");
    }

    /// <summary>The variable an option falls back to: "--data-dir" reads PALIMPSEST_DATA_DIR.</summary>
    public static string VariableOf(string option) =>
        VariablePrefix + option.TrimStart('-').Replace('-', '_').ToUpperInvariant();

    /// <summary>The command whose action hands the parsed options to <paramref name="run"/>, or prints what is wrong with
    /// them and gives 2.</summary>
    public RootCommand Command(Func<AppOptions, int> run)
    {
        var root = new RootCommand("Palimpsest: a virtual tour of a historic city square through its periods.")
        {
            dataDir, cacheDir, headless, frames, untilScene, scene, host, script, grant, stallTimeout, connectTimeout, manifestLimit,
            fileLimit, window, fullscreen, fps, device, sensorTrace, frameLog, camera, author, verbose, speechRate, textSize,
            contrast, reducedMotion,
        };
        root.SetAction(result =>
        {
            var options = Read(result, out var error);
            if (options is not null) return run(options);
            Console.Error.WriteLine(error);
            return 2;
        });
        return root;
    }

    /// <summary>Parses <paramref name="args"/> into the options of a run; null with the line that says why when one is wrong.</summary>
    public AppOptions? Parse(string[] args, out string? error)
    {
        var result = Command(_ => 0).Parse(args);
        if (result.Errors.Count > 0)
        {
            error = string.Join("; ", result.Errors.Select(e => e.Message));
            return null;
        }
        return Read(result, out error);
    }

    private AppOptions? Read(ParseResult result, out string? error)
    {
        error = null;
        var windowText = result.GetValue(window);
        var size = WindowHostOptions.ParseSize(windowText);
        if (windowText is not null && size is null)
            return Fail($"--window takes WxH, for example 1280x720, not \"{windowText}\".", out error);
        var web = WebOptions.Default;
        if (result.GetValue(stallTimeout) is { } stall)
        {
            if (stall <= 0 || double.IsNaN(stall)) return Fail($"--stall-timeout takes a number of seconds above 0, not {stall}.", out error);
            web = web with { StallTimeout = TimeSpan.FromSeconds(stall) };
        }
        if (result.GetValue(connectTimeout) is { } connect)
        {
            if (connect <= 0 || double.IsNaN(connect)) return Fail($"--connect-timeout takes a number of seconds above 0, not {connect}.", out error);
            web = web with { ConnectTimeout = TimeSpan.FromSeconds(connect) };
        }
        long? manifestBytes = null;
        if (result.GetValue(manifestLimit) is { } manifestMb)
        {
            if (!(manifestMb > 0) || double.IsInfinity(manifestMb))
                return Fail($"--manifest-limit takes a number of megabytes above 0, not {manifestMb}.", out error);
            manifestBytes = (long)Math.Ceiling(manifestMb * 1024 * 1024);
        }
        var limit = result.GetValue(fileLimit);
        if (limit is { } mb && !(mb > 0 && mb * 1024 * 1024 < long.MaxValue))
            return Fail($"--file-limit takes a number of megabytes above 0, not {mb}.", out error);
        if (AppOptions.FpsError(result.GetValue(fps)) is { } fpsError) return Fail(fpsError, out error);
        if (AppOptions.SpeechRateError(result.GetValue(speechRate)) is { } rateError) return Fail(rateError, out error);
        if (AppOptions.TextPercentError(result.GetValue(textSize)) is { } sizeError) return Fail(sizeError, out error);
        var contrastTheme = AppOptions.ParseContrast(result.GetValue(contrast), out var contrastError);
        if (contrastError is not null) return Fail(contrastError, out error);
        var deviceName = result.GetValue(device) ?? AppOptions.DesktopDevice;
        if (!AppOptions.Devices.Contains(deviceName))
            return Fail($"--device takes {string.Join(" or ", AppOptions.Devices)}, not \"{deviceName}\".", out error);
        var trace = AppOptions.LoadSensorTrace(result.GetValue(sensorTrace), out var traceError);
        if (traceError is not null) return Fail(traceError, out error);
        var cameraChoice = CameraChoice.TryParse(result.GetValue(camera) ?? "auto", out var cameraError);
        if (cameraChoice is null) return Fail($"--camera: {cameraError}.", out error);
        var windowOptions = new WindowHostOptions { Fullscreen = result.GetValue(fullscreen), FrameLog = result.GetValue(frameLog) };
        if (size is { } s) windowOptions = windowOptions with { Width = s.Width, Height = s.Height };
        return new AppOptions
        {
            DataDir = result.GetValue(dataDir),
            CacheDir = result.GetValue(cacheDir),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            UntilScene = result.GetValue(untilScene),
            Scene = result.GetValue(scene) ?? AppScenes.Start,
            Host = result.GetValue(host),
            Script = result.GetValue(script),
            Grant = result.GetValue(grant) ?? [],
            Web = web,
            ManifestLimitBytes = manifestBytes,
            FileLimitMegabytes = limit,
            Device = deviceName,
            SensorTrace = trace,
            Camera = cameraChoice,
            Fps = result.GetValue(fps),
            Author = result.GetValue(author),
            Verbose = result.GetValue(verbose),
            SpeechRate = result.GetValue(speechRate),
            TextPercent = result.GetValue(textSize),
            Contrast = contrastTheme,
            ReducedMotion = result.GetValue(reducedMotion) ? true : null,
            Window = windowOptions,
        };
    }

    private static AppOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }

    private static string Describe(string name, string what, string? fallback, string? valueHint = null) =>
        $"{what} ({VariableOf(name)}{valueHint}{(fallback is null ? "" : "; default: " + fallback)})";

    private Option<string?> Text(string name, string what, string? fallback = null) => new(name)
    {
        Description = Describe(name, what, fallback),
        DefaultValueFactory = _ => environment(VariableOf(name)),
    };

    private Option<bool> Flag(string name, string what) => new(name)
    {
        Description = Describe(name, what, null, "=1"),
        DefaultValueFactory = _ => environment(VariableOf(name)) is "1" or "true",
    };

    private Option<int?> Whole(string name, string what, string? fallback = null) => new(name)
    {
        Description = Describe(name, what, fallback),
        DefaultValueFactory = _ => int.TryParse(environment(VariableOf(name)), out var n) ? n : null,
    };

    // read in the invariant culture, as on the command line
    private Option<double?> Number(string name, string what, string fallback) => new(name)
    {
        Description = Describe(name, what, fallback),
        DefaultValueFactory = _ => double.TryParse(environment(VariableOf(name)), NumberStyles.Float, CultureInfo.InvariantCulture,
            out var value) ? value : null,
    };
}
