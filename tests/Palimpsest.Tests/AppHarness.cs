using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Json;

namespace Palimpsest.Tests;

/// <summary>The app's engine with its scenes, in a temporary data folder, stepped headless.</summary>
public sealed class AppHarness : IDisposable
{
    /// <param name="author">Runs as --author does.</param>
    /// <param name="clock">The host's calendar clock; the system's when null.</param>
    /// <param name="web">The limits the engine's web requests start with; the app's defaults when null.</param>
    public AppHarness(string? folder = null, bool author = false, Palimpsest.Platform.Hosting.IClock? clock = null,
        Palimpsest.Platform.Web.WebOptions? web = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "palimpsest-app-tests", Guid.NewGuid().ToString("N"));
        Engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(Folder, "data"),
            CacheDir = Path.Combine(Folder, "cache"),
            Author = author,
            Web = web ?? Palimpsest.Platform.Web.WebOptions.Default,
        }, clock, logToConsole: false);
        Host = new HeadlessHost(Engine);
    }

    public string Folder { get; }
    public string DataDir => Path.Combine(Folder, "data");
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public void Load(string scene) => Engine.Scenes.LoadNow(scene);

    /// <summary>Makes this harness's engine the calling thread's again: an async test may go on on another thread after an
    /// await, and the class-wide members it touches before the next step reach the engine of their thread.</summary>
    public void Resume() => Engine.MakeCurrent();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The saved text under "serializedStore" as the preferences file holds it now.</summary>
    public string SavedRecord()
    {
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json")));
        return prefs["serializedStore"].Text ?? "";
    }

    /// <summary>Writes a preferences file as a previous run would have left it.</summary>
    public static void SeedRecord(string folder, string savedText)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var prefs = JsonNode.Object();
        prefs["serializedStore"] = savedText;
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToJson());
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "palimpsest-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Engine.Devices().Ar.StopCamera();
        Engine.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
