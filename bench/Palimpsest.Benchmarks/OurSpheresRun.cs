using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Benchmarks;

/// <summary>Draws the four-sphere scene through the engine and the window host, unpaced, and times its frames.</summary>
public static class OurSpheresRun
{
    public static (double MsPerFrame, int Frames) Run(IReadOnlyList<byte[]> jpegs, int width, int height, int warmup, int frames)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Scenes.Register("Spheres", _ => SphereScene.Build(jpegs));
        engine.Scenes.LoadNow("Spheres");
        engine.Application.TargetFrameRate = 0;
        var timer = new FrameTimer(warmup);
        engine.AddSystem(timer);
        var host = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height, MaxFrames = warmup + frames + 1 });
        var exit = host.Run();
        if (exit != 0) throw new InvalidOperationException($"The window host ended with {exit}.");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        return (timer.MillisecondsPerFrame, timer.MeasuredFrames);
    }
}
