using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests;

/// <summary>An engine in a temporary folder with one empty scene loaded, stepped by a headless host.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(string scene = "Test", Action<Scene>? build = null, string? folder = null, bool keepFolder = false)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "palimpsest-tests", Guid.NewGuid().ToString("N"));
        this.keepFolder = keepFolder;
        Engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(Folder, "data"), Path.Combine(Folder, "cache")),
            LogToConsole = false,
        });
        Engine.Scenes.Register(scene, build ?? (_ => { }));
        Engine.Scenes.LoadNow(scene);
        Host = new HeadlessHost(Engine);
    }

    private readonly bool keepFolder;

    public string Folder { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Engine.Dispose();
        if (keepFolder) return;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
