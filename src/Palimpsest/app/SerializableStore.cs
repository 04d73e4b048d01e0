using Palimpsest.Platform.Json;

namespace Palimpsest.App;

/// <summary>The one persisted record of the application; every <see cref="SetValue{T}"/> saves it whole.</summary>
/// <remarks>Field names and their order are the keys of the saved text, so they stay as they are.</remarks>
public sealed class SerializableStore
{
    public const string PreferencesKey = "serializedStore";

    public bool backToHome;
    /// <summary>The visit chosen in the carousel; held for this run only, never saved.</summary>
    public JsonNode? visitData;
    public string? sphereGroupID;
    public StringAndBoolDictionary unlocked = NewUnlocked();
    public StringAndStringDictionary APITimestamps = new();
    public StringAndStringDictionary APICache = new();
    public bool immersionPromptSeen;
    public bool vuforiaInitialized;

    private readonly Action<string> save;

    /// <param name="save">Receives the saved text each time the record is persisted.</param>
    public SerializableStore(Action<string> save) => this.save = save;

    public static readonly string[] SphereGroupIds = ["A", "B", "C", "D", "E", "F"];

    private static StringAndBoolDictionary NewUnlocked()
    {
        var unlocked = new StringAndBoolDictionary();
        foreach (var id in SphereGroupIds) unlocked.Add(id, false);
        return unlocked;
    }

    /// <summary>Stores the value into the referenced field of this record, then saves the whole record.</summary>
    public void SetValue<T>(ref T field, T value)
    {
        field = value;
        PersistStore();
    }

    public void PersistStore() => save(ToJson());

    /// <summary>The compact saved text: the fields in declaration order, without <see cref="visitData"/>.</summary>
    public string ToJson() => SerializableStoreJson.Write(this);

    /// <summary>Overwrites the fields present in <paramref name="text"/>; a field that cannot be read takes its construction
    /// value, and the answer says why for each. Throws <see cref="FormatException"/>, leaving the record unchanged, when the
    /// text is not a JSON object.</summary>
    public IReadOnlyList<string> LoadFrom(string text) => SerializableStoreJson.Read(this, text);
}
