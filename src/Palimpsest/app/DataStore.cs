using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.App;

/// <summary>Owner of the one persisted record, created on first use and kept across scene loads.</summary>
public sealed class DataStore : Component
{
    private static readonly PerEngine<DataStore?> Current = new(() => null);
    private static readonly PerEngine<SerializableStore?> Record = new(() => null);

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    private static DataStore? instance { get => Current.Value; set => Current.Value = value; }

    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static SerializableStore? serializableStore { get => Record.Value; set => Record.Value = value; }
    private bool saveFailing;

    public static DataStore Instance
    {
        get
        {
            if (instance.Exists()) return instance;
            var holder = new SceneObject("Data Store");
            instance = holder.AddComponentAndCreate<DataStore>();
            return instance;
        }
    }

    public static SerializableStore GetStore() =>
        serializableStore ?? throw new InvalidOperationException("The data store has not been created yet.");

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        var preferences = Engine.Preferences;
        var store = new SerializableStore(text => Save(preferences, text));
        serializableStore = store;

        var saved = preferences.GetString(SerializableStore.PreferencesKey, "");
        if (saved.Length > 0) Load(store, saved);

        store.SetValue(ref store.backToHome, false);
        store.SetValue(ref store.vuforiaInitialized, false);
    }

    // Whenever any of the saved text could not be read, it is kept aside before the first save replaces it.
    private void Load(SerializableStore store, string saved)
    {
        try
        {
            var unread = store.LoadFrom(saved);
            if (unread.Count == 0) return;
            var kept = KeepAside(saved);
            Engine.Log.WriteForUser($"Some of the saved application state could not be read ({string.Join("; ", unread)}); "
                + $"those fields take their first-run values, the others are kept, and the saved text {kept}.");
        }
        catch (FormatException e)
        {
            var kept = KeepAside(saved);
            Engine.Log.WriteForUser($"The saved application state could not be read ({e.Message}); the saved text {kept} and the defaults are used.");
        }
    }

    // Keeps the text beside the preferences file under the first free "prefs.json.N.bad", the naming the preferences store
    // uses for an unreadable file of its own, and says where it went.
    private string KeepAside(string saved)
    {
        var file = Path.Combine(Engine.Paths.PersistentDataPath, PreferencesStore.FileName);
        try
        {
            return "was kept in " + KeptCopies.Write(file, System.Text.Encoding.UTF8.GetBytes(saved));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be kept aside in {Engine.Paths.PersistentDataPath} ({e.Message})";
        }
    }

    // A record that cannot reach the disk stays whole in memory for the rest of the run: the failure is logged when it
    // begins, not at every later save, and again only after a save has gone through in between.
    private void Save(PreferencesStore preferences, string text)
    {
        try
        {
            preferences.SetString(SerializableStore.PreferencesKey, text);
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveFailing) return;
            saveFailing = true;
            Engine.Log.WriteForUser($"The application state could not be saved to {preferences.FilePath} ({e.Message}); this run keeps it in memory.");
        }
    }
}
