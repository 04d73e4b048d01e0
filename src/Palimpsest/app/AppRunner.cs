using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Storage;

namespace Palimpsest.App;

/// <summary>Starts the engine with the tour's scenes and runs it in the chosen host.</summary>
public static class AppRunner
{
    public static Engine CreateEngine(AppOptions options, IClock? clock = null, bool logToConsole = true)
    {
        var defaults = StoragePaths.Defaults();
        var paths = new StoragePaths(options.DataDir ?? defaults.PersistentDataPath, options.CacheDir ?? defaults.TemporaryCachePath);
        var engine = new Engine(new EngineOptions { Paths = paths, Clock = clock ?? new SystemClock(), LogToConsole = logToConsole });
        AppScenes.Register(engine);
        return engine;
    }

    public static int Run(AppOptions options)
    {
        using var engine = CreateEngine(options);
        if (!engine.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene \"{options.Scene}\". Scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}");
            return 2;
        }
        engine.Scenes.LoadNow(options.Scene);
        var host = new HeadlessHost(engine);
        return host.Run(options.Frames, options.UntilScene);
    }
}
