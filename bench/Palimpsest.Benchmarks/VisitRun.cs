using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Benchmarks;

/// <summary>Opens the second visit from Home as a person would (Next, then See) over a data folder with content, and times
/// See to the Visit scene's first drawn frame and its load to that frame; then opens the first marker's panel and times
/// frames with the window's pacing as given.</summary>
public static class VisitRun
{
    public static (double SeeToFirstFrameMs, double LoadToFirstFrameMs, double Fps, int Frames) Run(string dataDir, int width, int height,
        int targetFps, int frames)
    {
        var cache = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        using var engine = AppRunner.CreateEngine(new AppOptions { DataDir = dataDir, CacheDir = cache }, logToConsole: false);
        engine.Application.TargetFrameRate = targetFps;
        var probe = new Probe(frames);
        engine.AddSystem(probe);
        engine.Scenes.SceneUnloading += scene => { if (scene.Name == AppScenes.Home) probe.Loaded(); };
        engine.Scenes.LoadNow(AppScenes.Home);
        var exit = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height }).Run();
        if (exit != 0 || probe.Fps is null) throw new InvalidOperationException($"The run ended with {exit} before the measurement.");
        return (probe.SeeToFirst, probe.LoadToFirst, probe.Fps.Value, frames);
    }

    private sealed class Probe(int frames) : IFrameSystem
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private int frame;
        private int visitFrames;
        private double seeAt, loadedAt, measureFrom;
        public double SeeToFirst, LoadToFirst;
        public double? Fps;

        public void Loaded() => loadedAt = clock.Elapsed.TotalMilliseconds;

        void IFrameSystem.OnFrameEnd(Engine engine)
        {
            frame++;
            var now = clock.Elapsed.TotalMilliseconds;
            if (engine.Scenes.ActiveSceneName == AppScenes.Home)
            {
                var carousel = SceneObject.Find("Carousel")?.GetComponent<Carousel>();
                if (frame == 90) carousel?.Next();
                if (frame == 180) { seeAt = now; carousel?.See(); }
                return;
            }
            if (engine.Scenes.ActiveSceneName != AppScenes.Visit) return;
            visitFrames++;
            if (visitFrames == 1) { SeeToFirst = now - seeAt; LoadToFirst = now - loadedAt; }
            if (visitFrames == 60) SceneObject.Find("Visit")?.GetComponent<Palimpsest.Visits.Visit>()?.UpdateSidebar(0);
            if (visitFrames == 150) measureFrom = now;
            if (visitFrames == 150 + frames)
            {
                Fps = frames / ((now - measureFrom) / 1000.0);
                engine.Application.Quit(0);
            }
        }
    }
}
