using Palimpsest.App;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Benchmarks;

/// <summary>Opens the tour's own Spheres scene on group "A" of a data folder with content (its four panoramas, markers,
/// slider, reticle and buttons) in the window, unpaced, and times its frames once every texture is on the GPU.</summary>
public static class SpheresSceneRun
{
    /// <summary>Times the scene; <c>Alphas</c> are the opacities its four panoramas (0.jpg to 3.jpg) had when the measurement
    /// began, so that the yardstick can draw the same view.</summary>
    public static (double MsPerFrame, int Frames, double CpuMsPerFrame, float[] Alphas) Run(string dataDir, int width, int height, int warmup,
        int frames, bool withoutUi = false)
    {
        var cache = Path.Combine(Path.GetTempPath(), "palimpsest-bench", Guid.NewGuid().ToString("N"));
        using var engine = AppRunner.CreateEngine(new AppOptions { DataDir = dataDir, CacheDir = cache }, logToConsole: false);
        engine.Application.TargetFrameRate = 0;
        var timer = new FrameTimer(warmup);
        engine.AddSystem(timer);
        var probe = new SphereCount(warmup, withoutUi);
        engine.AddSystem(probe);
        _ = DataStore.Instance;
        var record = DataStore.GetStore();
        record.SetValue(ref record.sphereGroupID, "A");
        engine.Scenes.LoadNow(AppScenes.Spheres);
        var exit = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height, MaxFrames = warmup + frames + 1 }).Run();
        if (exit != 0) throw new InvalidOperationException($"The window host ended with {exit}.");
        if (probe.Spheres != SphereScene.SphereCount)
            throw new InvalidOperationException($"The Spheres scene built {probe.Spheres} spheres, not {SphereScene.SphereCount}; is there content in {dataDir}?\n" + string.Join("\n", engine.Log.Lines.TakeLast(15)));
        try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
        return (timer.MillisecondsPerFrame, timer.MeasuredFrames, timer.CpuMillisecondsPerFrame, probe.Alphas);
    }

    /// <summary>The four panoramas of group "A" in the data folder, as the bare program reads them.</summary>
    public static List<byte[]> GroupPanoramas(string dataDir) =>
        Enumerable.Range(0, SphereScene.SphereCount)
            .Select(i => File.ReadAllBytes(Path.Combine(dataDir, "DLCs", "SphereGroups", "A", "Spheres", $"{i}.jpg"))).ToList();

    /// <summary>Counts the built spheres when the measurement starts and, for the variant without UI, hides the canvas then.</summary>
    private sealed class SphereCount(int atFrame, bool hideCanvas) : IFrameSystem
    {
        private int frame;
        public int Spheres { get; private set; }
        public float[] Alphas { get; } = new float[SphereScene.SphereCount];

        void IFrameSystem.OnFrameEnd(Engine engine)
        {
            if (++frame != atFrame) return;
            var container = engine.Scenes.Find("Sphere Container");
            Spheres = container?.Transform.ChildCount ?? 0;
            foreach (var renderer in container?.GetComponentsInChildren<MeshRenderer>() ?? [])
                if (renderer.SharedMaterial is { MainTexture.Name: { } name } material
                    && int.TryParse(Path.GetFileNameWithoutExtension(name), out var i) && i >= 0 && i < Alphas.Length)
                    Alphas[i] = material.Color.A;
            if (hideCanvas) engine.Scenes.Find("Canvas")?.SetActive(false);
        }
    }
}
