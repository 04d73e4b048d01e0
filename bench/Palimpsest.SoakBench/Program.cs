using System.Diagnostics;
using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Hosting;
using Palimpsest.Start;

// Usage: DATA_DIR [CYCLES [window]]. A kiosk's day in a few minutes: over a data folder that holds content, goes CYCLES
// times through every scene (Home, Visit, Home, Spheres, Home, Vuforia), each drawn for a second of frames, and after
// each cycle prints the process's resident memory and the live managed heap after a full collection. Headless by
// default; "window" draws in a real window (run it under xvfb-run where there is no desktop).
if (args.Length < 1)
{
    Console.Error.WriteLine("Usage: Palimpsest.SoakBench DATA_DIR [CYCLES [window]]");
    return 1;
}
var dataDir = Path.GetFullPath(args[0]);
var cycles = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
var window = args.Length > 2 && args[2] == "window";
if (window && !WindowHost.HasDisplay())
{
    Console.Error.WriteLine(WindowHost.NoDisplayMessage);
    return WindowHost.NoDisplayExitCode;
}
var cache = Path.Combine(Path.GetTempPath(), "palimpsest-soak", Guid.NewGuid().ToString("N"));

using var engine = AppRunner.CreateEngine(new AppOptions { DataDir = dataDir, CacheDir = cache }, logToConsole: false);
_ = DataStore.Instance;
var store = DataStore.GetStore();
store.sphereGroupID = "A";
store.unlocked["A"] = true;
store.visitData = DLCManager.LoadDLCData()?["visits"][1];
var driver = new SoakDriver(cycles, window ? "window" : "headless");
engine.AddSystem(driver);
engine.Scenes.LoadNow(AppScenes.Home);
if (window) return new WindowHost(engine, new WindowHostOptions { Width = 1280, Height = 720 }).Run();
var host = new HeadlessHost(engine);
while (!engine.Application.QuitRequested) host.Step();
return engine.Application.ExitCode ?? 0;

/// <summary>Moves through the scenes a second of frames at a time and measures at the end of each cycle.</summary>
internal sealed class SoakDriver(int cycles, string mode) : IFrameSystem
{
    private static readonly string[] Round =
        [AppScenes.Visit, AppScenes.Home, AppScenes.Spheres, AppScenes.Home, AppScenes.Vuforia, AppScenes.Home];
    private const int FramesPerScene = 60;
    private int frames;
    private int step;
    private int cycle;
    private double? firstFiveRss;

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        if (++frames < FramesPerScene) return;
        frames = 0;
        engine.Scenes.LoadScene(Round[step]);
        if (++step < Round.Length) return;
        step = 0;
        cycle++;
        Measure();
        if (cycle >= cycles) engine.Application.Quit(0);
    }

    private void Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        const double mebibyte = 1024 * 1024;
        var heap = GC.GetTotalMemory(forceFullCollection: false) / mebibyte;
        using var self = Process.GetCurrentProcess();
        var rss = self.WorkingSet64 / mebibyte;
        if (cycle == 5) firstFiveRss = rss;
        var growth = firstFiveRss is { } at && cycle > 5 ? FormattableString.Invariant($", {(rss - at) / (cycle - 5):+0.00;-0.00} MiB a cycle since cycle 5") : "";
        Console.WriteLine(FormattableString.Invariant($"{mode} cycle {cycle}: RSS {rss:F1} MiB, live heap {heap:F1} MiB{growth}"));
    }
}
