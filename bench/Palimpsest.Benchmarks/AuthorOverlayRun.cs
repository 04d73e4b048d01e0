using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Start;

namespace Palimpsest.Benchmarks;

/// <summary>Headless frames of the second visit of a data folder's content with the pointer resting on the model, in a
/// visitor's run and in an author's (whose overlay casts the pointer's ray at the model's meshes every frame).</summary>
public static class AuthorOverlayRun
{
    /// <summary>The mean time of one frame, in milliseconds, over <paramref name="frames"/> frames after the model is in, and
    /// the mean time of the overlay's look-up of the model's point under the pointer, called as many times on its own.</summary>
    public static (double FrameMs, double LocateMs) Run(string dataDir, bool author, int frames)
    {
        var cache = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        using var engine = AppRunner.CreateEngine(new AppOptions { DataDir = dataDir, CacheDir = cache, Author = author }, logToConsole: false);
        var host = new HeadlessHost(engine);
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        DLCManager.DLCFolderPath = Path.Combine(dataDir, "DLCs");
        _ = DataStore.Instance;
        DataStore.GetStore().visitData = DLCManager.LoadDLCData()?["visits"][1];
        engine.Scenes.LoadNow(AppScenes.Visit);
        host.Step(120);
        InputSystem.Of(engine).Inject(RawInputFrame.Mouse(new Vector2(640f, 330f), leftDown: false));
        host.Step(60);
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        var ms = clock.Elapsed.TotalMilliseconds / frames;
        var locator = new Authoring.VisitLocator();
        if (locator.Locate(engine, new Vector2(640f, 330f)) is null) throw new InvalidOperationException("No model under the pointer.");
        clock.Restart();
        for (var i = 0; i < frames; i++) locator.Locate(engine, new Vector2(640f, 330f));
        var locateMs = clock.Elapsed.TotalMilliseconds / frames;
        DLCManager.UnloadAssetBundles();
        try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
        return (ms, locateMs);
    }
}
