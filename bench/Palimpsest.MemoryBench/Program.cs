using System.Globalization;
using Palimpsest.App;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Start;

// Usage: DATA_DIR [WIDTH HEIGHT [FRAMES [SCENE]]]. Opens SCENE (Home by default; Spheres opens group A, Visit the second
// visit, Vuforia the AR scene with the camera granted, on the virtual camera) in the window over a data folder that holds content, lets it run
// FRAMES frames (the fade-in done, every label and picture drawn), then reports the managed heap after a full
// collection, the process's resident memory and the pixels held by the font atlases. Run under xvfb-run where there is
// no desktop.
if (args.Length < 1)
{
    Console.Error.WriteLine("Usage: Palimpsest.MemoryBench DATA_DIR [WIDTH HEIGHT [FRAMES [SCENE]]]");
    return 1;
}
if (!WindowHost.HasDisplay())
{
    Console.Error.WriteLine(WindowHost.NoDisplayMessage);
    return WindowHost.NoDisplayExitCode;
}

var dataDir = Path.GetFullPath(args[0]);
var width = args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1280;
var height = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 720;
var frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 120;
var scene = args.Length > 4 ? args[4] : AppScenes.Home;
var cache = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));

long managed = 0, committed = 0, rss = 0, fontBytes = 0;
int fontPages = 0;
// The AR scene runs as a visitor sees it: the camera granted and the virtual square in front of it.
var camera = scene == AppScenes.Vuforia ? Palimpsest.Platform.Tracking.Cameras.CameraChoice.Parse("virtual") : null;
using (var engine = AppRunner.CreateEngine(new AppOptions { DataDir = dataDir, CacheDir = cache, Camera = camera }, logToConsole: false))
{
    if (camera is not null) engine.Devices().Permissions.Set(PermissionService.Camera, true);
    var probe = new Probe(scene, frames, () =>
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        managed = GC.GetTotalMemory(forceFullCollection: false);
        committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        rss = self.WorkingSet64;
        var pages = Textures.FindAll().Where(t => t.Name.StartsWith("Font ", StringComparison.Ordinal)).ToList();
        fontPages = pages.Count;
        fontBytes = pages.Sum(t => (long)t.Pixels.Length);
    });
    engine.AddSystem(probe);
    _ = DataStore.Instance;
    var store = DataStore.GetStore();
    store.sphereGroupID = "A";
    store.unlocked["A"] = true;
    store.visitData = DLCManager.LoadDLCData()?["visits"][1];
    engine.Scenes.LoadNow(scene);
    var exit = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height }).Run();
    if (exit != 0 || !probe.Measured) throw new InvalidOperationException($"The run ended with {exit} before the measurement.");
}

const double mebibyte = 1024 * 1024;
Console.WriteLine(FormattableString.Invariant(
    $"{scene} at {width} × {height} after {frames} frames: managed heap {managed / mebibyte:F1} MiB ({committed / mebibyte:F1} MiB committed), RSS {rss / mebibyte:F1} MiB, font atlases {fontPages} pages, {fontBytes / mebibyte:F1} MiB of pixels"));
return 0;

/// <summary>Takes the measurement once Home has run its frames, then ends the run.</summary>
internal sealed class Probe(string scene, int frames, Action measure) : IFrameSystem
{
    private int homeFrames;

    public bool Measured { get; private set; }

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        if (Measured || engine.Scenes.ActiveSceneName != scene) return;
        if (++homeFrames < frames) return;
        measure();
        Measured = true;
        engine.Application.Quit(0);
    }
}
