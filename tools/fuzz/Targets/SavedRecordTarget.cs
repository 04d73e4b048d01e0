using Palimpsest.App;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Fuzz.Targets;

/// <summary>
/// The input as "prefs.json": the preferences store opens it, the app's record is read from it and saved back, and a second
/// start must then read that saved record whole and unchanged.
/// </summary>
internal static class SavedRecordTarget
{
    public static void Run(byte[] bytes)
    {
        var path = Scratch.File("prefs", PreferencesStore.FileName, bytes);
        var first = Load(path, out _);
        first.PersistStore();

        var second = Load(path, out var unread);
        if (unread.Count > 0) throw Scratch.Finding("a saved record does not read back: " + string.Join("; ", unread));
        if (second.ToJson() != first.ToJson()) throw Scratch.Finding("a saved record reads back changed");
    }

    private static SerializableStore Load(string path, out IReadOnlyList<string> unread)
    {
        var preferences = new PreferencesStore(path, _ => { });
        var store = new SerializableStore(text => preferences.SetString(SerializableStore.PreferencesKey, text));
        unread = [];
        var saved = preferences.GetString(SerializableStore.PreferencesKey, "");
        if (saved.Length == 0) return store;
        try { unread = store.LoadFrom(saved); }
        catch (FormatException) { }
        return store;
    }
}
