using Palimpsest.Platform.Hosting;

namespace Palimpsest.Settings;

/// <summary>The visitor's settings of one engine: read from the data folder once, changed by the Settings panel and the
/// keys, saved at each change. What the command line asks for holds for the run without being saved.</summary>
public sealed class SettingsStore
{
    // one box per engine, filled on first use, since the store needs the engine to read its folder
    private static readonly PerEngine<SettingsStore?[]> Stores = new(() => new SettingsStore?[1]);
    private readonly Engine engine;
    private VisitorSettings saved;
    private Func<VisitorSettings, VisitorSettings> forRun = s => s;

    private SettingsStore(Engine engine)
    {
        this.engine = engine;
        saved = SettingsFile.Load(engine.Paths.PersistentDataPath, out var problem);
        if (problem is not null) engine.Log.WriteForUser(problem);
    }

    public static SettingsStore Of(Engine engine)
    {
        var box = Stores.Of(engine);
        return box[0] ??= new SettingsStore(engine);
    }

    /// <summary>What the run uses: the saved settings with the command line's choices over them.</summary>
    public VisitorSettings Current => forRun(saved).Clamped();

    /// <summary>Raised after every change, with the settings the run now uses.</summary>
    public event Action<VisitorSettings>? Changed;

    /// <summary>Choices of the command line, laid over the saved settings for this run only.</summary>
    public void OverrideForRun(Func<VisitorSettings, VisitorSettings> choices)
    {
        forRun = choices;
        Changed?.Invoke(Current);
    }

    /// <summary>Changes the saved settings and writes them; a failed write is said in the log and the change holds for the run.</summary>
    public void Change(Func<VisitorSettings, VisitorSettings> change)
    {
        var next = change(saved).Clamped();
        if (next == saved) return;
        saved = next;
        try
        {
            SettingsFile.Save(engine.Paths.PersistentDataPath, saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.WriteForUser($"The settings could not be saved in {engine.Paths.PersistentDataPath} ({e.Message}); they hold until the app closes.");
        }
        Changed?.Invoke(Current);
    }
}
