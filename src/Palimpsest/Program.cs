using System.CommandLine;
using Palimpsest.App;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Tracking.Cameras;

var dataDir = new Option<string?>("--data-dir")
{
    Description = "Folder for saved state, content and logs (PALIMPSEST_DATA_DIR; default: the user's data folder + /palimpsest)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_DATA_DIR"),
};
var cacheDir = new Option<string?>("--cache-dir")
{
    Description = "Folder for temporary caches (PALIMPSEST_CACHE_DIR; default: the user's cache folder + /palimpsest)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_CACHE_DIR"),
};
var headless = new Option<bool>("--headless")
{
    Description = "Run without a window on a fixed 1/60 s clock (PALIMPSEST_HEADLESS=1)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_HEADLESS") is "1" or "true",
};
var frames = new Option<int?>("--frames")
{
    Description = "Stop after N frames (PALIMPSEST_FRAMES)",
    DefaultValueFactory = _ => int.TryParse(Environment.GetEnvironmentVariable("PALIMPSEST_FRAMES"), out var n) ? n : null,
};
var untilScene = new Option<string?>("--until-scene")
{
    Description = "Stop once the scene NAME has run its first frame (PALIMPSEST_UNTIL_SCENE)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_UNTIL_SCENE"),
};
var scene = new Option<string>("--scene")
{
    Description = "The first scene to open (PALIMPSEST_SCENE)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_SCENE") ?? AppScenes.Start,
};
var host = new Option<string?>("--host")
{
    Description = "The content server's base URL ending in /api/ (PALIMPSEST_HOST; default: the embedded sample server on 127.0.0.1)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_HOST"),
};

var script = new Option<string?>("--script")
{
    Description = "Play an automation script (see tests/e2e/README.md); the app quits when it ends, with 1 on the first failure (PALIMPSEST_SCRIPT)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_SCRIPT"),
};
var grant = new Option<string[]>("--grant")
{
    Description = "Grant a runtime permission before start (camera, location, or a full permission name); repeatable (PALIMPSEST_GRANT, comma-separated)",
    AllowMultipleArgumentsPerToken = false,
    DefaultValueFactory = _ => (Environment.GetEnvironmentVariable("PALIMPSEST_GRANT") ?? "")
        .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
};

var stallTimeout = NumberOption("--stall-timeout", "PALIMPSEST_STALL_TIMEOUT",
    "Seconds a transfer may receive nothing before it fails as a network error (PALIMPSEST_STALL_TIMEOUT; default: 30)");

var connectTimeout = NumberOption("--connect-timeout", "PALIMPSEST_CONNECT_TIMEOUT",
    "Seconds a request may wait for the server's answer to begin, connecting included, before it fails as a network error (PALIMPSEST_CONNECT_TIMEOUT; default: 10)");

var manifestLimit = NumberOption("--manifest-limit", "PALIMPSEST_MANIFEST_LIMIT",
    "Megabytes the content server's manifest answer may have; a larger one is a failed request (PALIMPSEST_MANIFEST_LIMIT; default: 16)");

var fileLimit = NumberOption("--file-limit", "PALIMPSEST_FILE_LIMIT",
    "Largest content picture or 3D package read, in MB of 1,048,576 bytes; a larger one is skipped as missing (PALIMPSEST_FILE_LIMIT; default: 256)");

var window = new Option<string?>("--window")
{
    Description = "Window size WxH (PALIMPSEST_WINDOW; default: 1280x720)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_WINDOW"),
};
var fullscreen = new Option<bool>("--fullscreen")
{
    Description = "Fill the screen (PALIMPSEST_FULLSCREEN=1); F11 toggles",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_FULLSCREEN") is "1" or "true",
};

var fps = new Option<int?>("--fps")
{
    Description = "Frames a second for the whole run, 0 for as fast as it draws (PALIMPSEST_FPS; default: 60)",
    DefaultValueFactory = _ => int.TryParse(Environment.GetEnvironmentVariable("PALIMPSEST_FPS"), out var n) ? n : null,
};
var device = new Option<string?>("--device")
{
    Description = "The device the run stands for: desktop (no motion sensors) or phone (simulated: I/K tilt, J/L turn, U/O roll) (PALIMPSEST_DEVICE; default: desktop)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_DEVICE"),
};
var sensorTrace = new Option<string?>("--sensor-trace")
{
    Description = "Play the sensor readings of a CSV trace on the simulated phone against the frame clock (see tests/e2e/README.md) (PALIMPSEST_SENSOR_TRACE)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_SENSOR_TRACE"),
};
var camera = new Option<string?>("--camera")
{
    Description = "The AR camera: auto (the first webcam, else the virtual square), webcam[:N], file:PATH (a video, or a folder of PNG or JPEG frames played in name order at 30 a second) or virtual (the square's posters, turned by drag and keys) (PALIMPSEST_CAMERA; default: auto)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_CAMERA"),
};

var author = new Option<bool>("--author")
{
    Description = "Author's overlay in the Spheres and Visit scenes: the direction or the model's point under the pointer, and M copies a marker entry for it to the clipboard and to <data>/authoring.jsonl (PALIMPSEST_AUTHOR=1)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_AUTHOR") is "1" or "true",
};

var verbose = new Option<bool>("--verbose")
{
    Description = "Print every log line on the console of a window run, not only warnings, failures and the embedded server's address; the log file has them all (PALIMPSEST_VERBOSE=1)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_VERBOSE") is "1" or "true",
};

var frameLog = new Option<string?>("--frame-log")
{
    Description = "Write a line per window frame to FILE: its start and length in ms, the scene, marks such as a fade's start (for benchmarks) (PALIMPSEST_FRAME_LOG)",
    DefaultValueFactory = _ => Environment.GetEnvironmentVariable("PALIMPSEST_FRAME_LOG"),
};

var speechRate = NumberOption("--speech-rate", "PALIMPSEST_SPEECH_RATE",
    "Pace panels are read aloud at, from 0.5 to 2, 1 the voice's usual one (PALIMPSEST_SPEECH_RATE; default: 1)");

var root = new RootCommand("Palimpsest: a virtual tour of a historic city square through its periods.")
{
    dataDir, cacheDir, headless, frames, untilScene, scene, host, script, grant, stallTimeout, connectTimeout, manifestLimit, fileLimit,
    window, fullscreen, fps, device, sensorTrace, frameLog, camera, author, verbose, speechRate,
};
root.SetAction(result =>
{
    var windowText = result.GetValue(window);
    var size = WindowHostOptions.ParseSize(windowText);
    if (windowText is not null && size is null)
    {
        Console.Error.WriteLine($"--window takes WxH, for example 1280x720, not \"{windowText}\".");
        return 2;
    }
    if (result.GetValue(stallTimeout) is { } stall)
    {
        if (stall <= 0 || double.IsNaN(stall))
        {
            Console.Error.WriteLine($"--stall-timeout takes a number of seconds above 0, not {stall}.");
            return 2;
        }
        Palimpsest.Platform.Web.WebRequest.DefaultStallTimeout = TimeSpan.FromSeconds(stall);
    }
    if (result.GetValue(connectTimeout) is { } connect)
    {
        if (connect <= 0 || double.IsNaN(connect))
        {
            Console.Error.WriteLine($"--connect-timeout takes a number of seconds above 0, not {connect}.");
            return 2;
        }
        Palimpsest.Platform.Web.WebRequest.DefaultConnectTimeout = TimeSpan.FromSeconds(connect);
    }
    if (result.GetValue(manifestLimit) is { } manifestMb)
    {
        if (!(manifestMb > 0) || double.IsInfinity(manifestMb))
        {
            Console.Error.WriteLine($"--manifest-limit takes a number of megabytes above 0, not {manifestMb}.");
            return 2;
        }
        Palimpsest.Content.APIWrapper.MANIFEST_LIMIT = (long)Math.Ceiling(manifestMb * 1024 * 1024);
    }
    var limit = result.GetValue(fileLimit);
    if (limit is { } mb && !(mb > 0 && mb * 1024 * 1024 < long.MaxValue))
    {
        Console.Error.WriteLine($"--file-limit takes a number of megabytes above 0, not {mb}.");
        return 2;
    }
    if (AppOptions.FpsError(result.GetValue(fps)) is { } fpsError)
    {
        Console.Error.WriteLine(fpsError);
        return 2;
    }
    if (AppOptions.SpeechRateError(result.GetValue(speechRate)) is { } rateError)
    {
        Console.Error.WriteLine(rateError);
        return 2;
    }
    var deviceName = result.GetValue(device) ?? AppOptions.DesktopDevice;
    if (!AppOptions.Devices.Contains(deviceName))
    {
        Console.Error.WriteLine($"--device takes {string.Join(" or ", AppOptions.Devices)}, not \"{deviceName}\".");
        return 2;
    }
    var trace = AppOptions.LoadSensorTrace(result.GetValue(sensorTrace), out var traceError);
    if (traceError is not null)
    {
        Console.Error.WriteLine(traceError);
        return 2;
    }
    var cameraChoice = CameraChoice.TryParse(result.GetValue(camera) ?? "auto", out var cameraError);
    if (cameraChoice is null)
    {
        Console.Error.WriteLine($"--camera: {cameraError}.");
        return 2;
    }
    var windowOptions = new WindowHostOptions { Fullscreen = result.GetValue(fullscreen), FrameLog = result.GetValue(frameLog) };
    if (size is { } s) windowOptions = windowOptions with { Width = s.Width, Height = s.Height };
    return AppRunner.Run(new AppOptions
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
        FileLimitMegabytes = limit,
        Device = deviceName,
        SensorTrace = trace,
        Camera = cameraChoice,
        Fps = result.GetValue(fps),
        Author = result.GetValue(author),
        Verbose = result.GetValue(verbose),
        SpeechRate = result.GetValue(speechRate) ?? 1.0,
    }, windowOptions);
});
return root.Parse(args).Invoke();

// A number option that falls back to its PALIMPSEST_* variable, read in the invariant culture.
static Option<double?> NumberOption(string name, string variable, string description) => new(name)
{
    Description = description,
    DefaultValueFactory = _ => double.TryParse(Environment.GetEnvironmentVariable(variable),
        System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : null,
};
