using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.App;

/// <summary>Owner of the one persisted record, created on first use and kept across scene loads.</summary>
public sealed class DataStore : Component
{
    private static DataStore? instance;
    public static SerializableStore? serializableStore;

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
        var store = new SerializableStore(text => preferences.SetString(SerializableStore.PreferencesKey, text));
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
            Engine.Log.Write($"Some of the saved application state could not be read ({string.Join("; ", unread)}); "
                + $"those fields take their first-run values, the others are kept, and the saved text {kept}.");
        }
        catch (FormatException e)
        {
            var kept = KeepAside(saved);
            Engine.Log.Write($"The saved application state could not be read ({e.Message}); the saved text {kept} and the defaults are used.");
        }
    }

    // Writes the text under the first free name of "prefs.json.1.bad", "prefs.json.2.bad"... and says where it went. The numbers
    // start at 1 so that the preferences store, which sets an unreadable file of its own aside as "prefs.json.bad", never
    // replaces one of these.
    private string KeepAside(string saved)
    {
        var folder = Engine.Paths.PersistentDataPath;
        try
        {
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(folder, $"{PreferencesStore.FileName}.{n}.bad");
                if (TryWriteNew(path, saved)) return "was kept in " + path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be kept aside in {folder} ({e.Message})";
        }
    }

    // Creates the file only when no file of that name exists, so an earlier copy is never overwritten.
    private static bool TryWriteNew(string path, string text)
    {
        FileStream stream;
        try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
        catch (IOException) when (FileSystem.Exists(path)) { return false; }
        try
        {
            using (stream)
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            FileSystem.Delete(path);
            throw;
        }
        return true;
    }
}
