using System.Text.Encodings.Web;
using System.Text.Json;
using Palimpsest.Platform.Json;

namespace Palimpsest.App;

/// <summary>Writes and reads the saved text of <see cref="SerializableStore"/>.</summary>
internal static class SerializableStoreJson
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(SerializableStore store)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteBoolean("backToHome", store.backToHome);
            w.WriteString("sphereGroupID", store.sphereGroupID ?? "");
            WriteDictionary(w, "unlocked", store.unlocked, (writer, v) => writer.WriteBooleanValue(v));
            WriteDictionary(w, "APITimestamps", store.APITimestamps, (writer, v) => writer.WriteStringValue(v));
            WriteDictionary(w, "APICache", store.APICache, (writer, v) => writer.WriteStringValue(v));
            w.WriteBoolean("immersionPromptSeen", store.immersionPromptSeen);
            w.WriteBoolean("vuforiaInitialized", store.vuforiaInitialized);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteDictionary<TValue>(Utf8JsonWriter w, string name, SerializableDictionary<string, TValue> dictionary,
        Action<Utf8JsonWriter, TValue> writeValue)
    {
        dictionary.OnBeforeSerialize();
        w.WriteStartObject(name);
        w.WriteStartArray("keys");
        foreach (var key in dictionary.keys) w.WriteStringValue(key);
        w.WriteEndArray();
        w.WriteStartArray("values");
        foreach (var value in dictionary.values) writeValue(w, value);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Reads everything first and assigns only when the whole text was readable.</summary>
    public static void Read(SerializableStore store, string text)
    {
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonParseException e) { throw new FormatException("the saved text is not JSON: " + e.Message, e); }
        if (!root.IsObject) throw new FormatException("the saved text is not a JSON object");

        var backToHome = ReadBool(root, "backToHome", store.backToHome);
        var sphereGroupID = ReadText(root, "sphereGroupID", store.sphereGroupID);
        var unlocked = ReadDictionary(root, "unlocked", store.unlocked, new StringAndBoolDictionary(), ReadBoolValue);
        var timestamps = ReadDictionary(root, "APITimestamps", store.APITimestamps, new StringAndStringDictionary(), ReadTextValue);
        var cache = ReadDictionary(root, "APICache", store.APICache, new StringAndStringDictionary(), ReadTextValue);
        var promptSeen = ReadBool(root, "immersionPromptSeen", store.immersionPromptSeen);
        var vuforia = ReadBool(root, "vuforiaInitialized", store.vuforiaInitialized);

        store.backToHome = backToHome;
        store.sphereGroupID = sphereGroupID;
        store.unlocked = unlocked;
        store.APITimestamps = timestamps;
        store.APICache = cache;
        store.immersionPromptSeen = promptSeen;
        store.vuforiaInitialized = vuforia;
    }

    private static bool ReadBool(JsonNode root, string key, bool current)
    {
        var node = root[key];
        if (node.IsAbsent) return current;
        if (!node.IsBool) throw new FormatException($"\"{key}\" is not true or false");
        return node.AsBool;
    }

    private static string? ReadText(JsonNode root, string key, string? current)
    {
        var node = root[key];
        if (node.IsAbsent) return current;
        if (!node.IsString) throw new FormatException($"\"{key}\" is not a text");
        return node.Text;
    }

    private static bool ReadBoolValue(JsonNode node, string key) =>
        node.IsBool ? node.AsBool : throw new FormatException($"a value of \"{key}\" is not true or false");

    private static string ReadTextValue(JsonNode node, string key) =>
        node.IsString ? node.Text! : throw new FormatException($"a value of \"{key}\" is not a text");

    private static TDictionary ReadDictionary<TDictionary, TValue>(JsonNode root, string key, TDictionary current, TDictionary fresh,
        Func<JsonNode, string, TValue> readValue) where TDictionary : SerializableDictionary<string, TValue>
    {
        var node = root[key];
        if (node.IsAbsent) return current;
        if (!node.IsObject || !node["keys"].IsArray || !node["values"].IsArray)
            throw new FormatException($"\"{key}\" is not an object with \"keys\" and \"values\" arrays");
        foreach (var k in node["keys"].Children)
        {
            if (!k.IsString) throw new FormatException($"a key of \"{key}\" is not a text");
            fresh.keys.Add(k.Text!);
        }
        foreach (var v in node["values"].Children) fresh.values.Add(readValue(v, key));
        try { fresh.OnAfterDeserialize(); }
        catch (ArgumentException e) { throw new InvalidOperationException($"\"{key}\" repeats a key: {e.Message}", e); }
        return fresh;
    }
}
