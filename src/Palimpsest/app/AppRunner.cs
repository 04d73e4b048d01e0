using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Devices.Speech;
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
        // A window's user reads the console for what concerns them; headless runs serve scripts and tests, which read every line.
        var engine = new Engine(new EngineOptions
        {
            Paths = paths,
            Clock = clock ?? new SystemClock(),
            LogToConsole = logToConsole,
            ConsoleDetail = options.Headless || options.Verbose,
            Web = options.Web,
        });
        if (options.ManifestLimitBytes is { } manifestLimit) Content.APIWrapper.MANIFEST_LIMIT = manifestLimit;
        if (options.Host is not null) Content.ContentServerSetting.Apply(options.Host);
        PlatformSystems.InstallAll(engine);
        var settings = Settings.SettingsStore.Of(engine);
        settings.OverrideForRun(options.OverSaved);
        Settings.TextSize.Install(engine);
        if (options.FileLimitMegabytes is { } limit) Content.ContentLibrary.Of(engine).Folder.FileLimit = (long)(limit * 1024 * 1024);
        engine.Devices().UseSensors(options.CreateSensors());
        engine.Devices().Speech.Rate = settings.Current.SpeechRate;
        settings.Changed += s => engine.Devices().Speech.Rate = s.SpeechRate;
        engine.Devices().Ar.TargetWidth = Tour.Targets.TourTargets.PrintedWidth;
        if (options.Camera is { } camera) ArCameraSetup.Install(engine, camera);
        if (options.Fps is { } fps) PinnedFrameRate.Pin(engine, fps);
        PromptPresenter.InstallIfMissing(engine);
        HighContrast.Install(engine);
        if (options.Author) Authoring.AuthorMode.Install(engine);
        AppScenes.Register(engine);
        return engine;
    }

    /// <summary>Runs in the window host unless <see cref="AppOptions.Headless"/> is set; <see cref="AppOptions.Window"/> sizes the window.</summary>
    public static int Run(AppOptions options)
    {
        var defaults = StoragePaths.Defaults();
        // Before any window and any lock: a folder that cannot be used at all ends the run with one line.
        var unusable = UnusableFolder("data folder", options.DataDir ?? defaults.PersistentDataPath)
            ?? UnusableFolder("cache folder", options.CacheDir ?? defaults.TemporaryCachePath);
        if (unusable is not null)
        {
            Console.Error.WriteLine(unusable);
            return UnusableFolderExitCode;
        }
        // Raylib crashes opening a window without a display, so say so before anything starts.
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage);
            return WindowHost.NoDisplayExitCode;
        }
        // Taken before anything touches the folder, and held until the very end of the run.
        using var folderLock = DataFolderLock.Take(options.DataDir ?? defaults.PersistentDataPath);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine(folderLock.HeldMessage);
            return DataFolderLock.HeldExitCode;
        }
        using var engine = CreateEngine(options);
        if (folderLock.NotLockedReason is { } notLocked) engine.Log.WriteForUser(notLocked);
        // Headless runs serve scripts and tests on a clock of their own: they stay silent.
        if (!options.Headless) engine.Devices().Speech.Use(SystemSpeech.Pick(engine.Log.Write));
        using var screenReaders = options.Headless ? null : ScreenReaderLink.Start(engine);
        if (!options.Headless) DesktopMotion.Start(engine, Environment.GetEnvironmentVariable);
        var embedded = BeginEmbeddedServerIfNeeded(options, engine);
        try
        {
            if (embedded is null) Content.ContentServerSetting.Apply(options.Host);
            // the gallery names the server's picture as it is built
            else if (options.Scene == GalleryScene.Name) embedded.WaitUntilSettled();
            return RunEngine(options, engine);
        }
        finally
        {
            // The engine shuts down without running the scene's teardown, so the tracker's thread would still be in the
            // native library while the process exits, which can crash it: stop it and wait for it here.
            engine.Devices().Ar.StopCamera();
            engine.Devices().Speech.Use(new NullSpeech()); // stops and releases the system's speech
            // the run has ended: nothing is left on the main thread to block
#pragma warning disable RS0030 // the run is over: the main thread has no frame left to block
            embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    public const int UnusableFolderExitCode = 2;

    /// <summary>
    /// Why a folder the run needs cannot be used at all (it cannot be created, is a file, or cannot be listed); null when it
    /// can. A folder that can only be read passes: the run goes on, and each write that fails says so where it happens.
    /// </summary>
    public static string? UnusableFolder(string what, string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The {what} {folder} cannot be used: {e.Message}";
        }
        if (File.Exists(full)) return $"The {what} {full} cannot be used: it is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(full);
            using var entries = Directory.EnumerateFileSystemEntries(full).GetEnumerator();
            entries.MoveNext();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The {what} {full} cannot be used: {e.Message}";
        }
    }

    /// <summary>Without --host, the Start scene (and the gallery's remote picture) asks the sample pack's server on 127.0.0.1,
    /// made ready on a worker thread while the window opens; the Start controller waits for it.</summary>
    private static Content.EmbeddedServerStartup? BeginEmbeddedServerIfNeeded(AppOptions options, Engine engine)
    {
        if (options.Host is not null || options.Scene is not (AppScenes.Start or GalleryScene.Name)) return null;
        return Content.EmbeddedServerStartup.Begin(engine, engine.Paths.TemporaryCachePath);
    }

    private static int RunEngine(AppOptions options, Engine engine)
    {
        if (!engine.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene \"{options.Scene}\". Scenes: {string.Join(", ", engine.Scenes.RegisteredNames)}");
            return 2;
        }
        foreach (var permission in options.Grant) engine.Devices().Permissions.Set(permission, true);
        if (options.Script is not null)
        {
            ScriptRunner runner;
            try
            {
                runner = ScriptRunner.FromFile(options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ScriptException)
            {
                var line = e is ScriptException se ? $"{Path.GetFileName(options.Script)}:{se.Line}: {se.Message}" : $"{options.Script}: {e.Message}";
                Console.Error.WriteLine(line);
                return 1;
            }
            runner.SetPermission = (name, granted) => engine.Devices().Permissions.Set(name, granted);
            runner.Install(engine);
        }
        engine.Scenes.LoadNow(options.Scene);
        if (!options.Headless)
            return new WindowHost(engine, options.Window with { MaxFrames = options.Frames }).Run(options.UntilScene);
        var screen = options.Window;
        engine.Screen.Width = screen.Width;
        engine.Screen.Height = screen.Height;
        var host = new HeadlessHost(engine);
        return host.Run(options.Frames, options.UntilScene);
    }
}
