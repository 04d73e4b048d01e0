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
        if (saved.Length > 0)
        {
            try
            {
                store.LoadFrom(saved);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                KeepUnreadableText(saved, e.Message);
            }
        }

        store.SetValue(ref store.backToHome, false);
        store.SetValue(ref store.vuforiaInitialized, false);
    }

    private void KeepUnreadableText(string saved, string reason)
    {
        var badPath = Path.Combine(Engine.Paths.PersistentDataPath, PreferencesStore.FileName + ".bad");
        FileSystem.WriteAllTextAtomic(badPath, saved);
        Engine.Log.Write($"The saved application state could not be read ({reason}); it was kept in {badPath} and the defaults are used.");
    }
}
