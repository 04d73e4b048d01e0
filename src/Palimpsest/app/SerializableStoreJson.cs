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

    /// <summary>
    /// Overwrites the fields present in the text. A field whose value cannot be read takes its construction value and the others
    /// are kept; the answer says why each such field was not read. A text that is not a JSON object is refused whole with a
    /// <see cref="FormatException"/>, leaving the record unchanged.
    /// </summary>
    public static IReadOnlyList<string> Read(SerializableStore store, string text)
    {
        JsonNode root;
        try { root = JsonNode.Parse(text); }
        catch (JsonParseException e) { throw new FormatException("the saved text is not JSON: " + e.Message, e); }
        if (!root.IsObject) throw new FormatException("the saved text is not a JSON object");

        var construction = new SerializableStore(_ => { });
        var unread = new List<string>();
        T Field<T>(string key, T current, T constructed, Func<JsonNode, T> read)
        {
            var node = root[key];
            if (node.IsAbsent) return current;
            try { return read(node); }
            catch (FormatException e)
            {
                unread.Add(e.Message);
                return constructed;
            }
        }

        store.backToHome = Field("backToHome", store.backToHome, construction.backToHome, n => ReadBool(n, "\"backToHome\""));
        store.sphereGroupID = Field("sphereGroupID", store.sphereGroupID, construction.sphereGroupID, n => ReadText(n, "\"sphereGroupID\""));
        store.unlocked = Field("unlocked", store.unlocked, construction.unlocked,
            n => ReadDictionary(n, "unlocked", new StringAndBoolDictionary(), ReadBool));
        store.APITimestamps = Field("APITimestamps", store.APITimestamps, construction.APITimestamps,
            n => ReadDictionary(n, "APITimestamps", new StringAndStringDictionary(), ReadText));
        store.APICache = Field("APICache", store.APICache, construction.APICache,
            n => ReadDictionary(n, "APICache", new StringAndStringDictionary(), ReadText));
        store.immersionPromptSeen = Field("immersionPromptSeen", store.immersionPromptSeen, construction.immersionPromptSeen,
            n => ReadBool(n, "\"immersionPromptSeen\""));
        store.vuforiaInitialized = Field("vuforiaInitialized", store.vuforiaInitialized, construction.vuforiaInitialized,
            n => ReadBool(n, "\"vuforiaInitialized\""));
        return unread;
    }

    private static bool ReadBool(JsonNode node, string what) =>
        node.IsBool ? node.AsBool : throw new FormatException($"{what} is {Describe(node)}, not true or false");

    private static string ReadText(JsonNode node, string what) =>
        node.IsString ? node.Text! : throw new FormatException($"{what} is {Describe(node)}, not a text");

    // The kind only: a value may be a whole cached manifest, too long for a log line.
    private static string Describe(JsonNode node) => node.Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.Bool => node.ToJson(),
        JsonKind.Number => "a number",
        JsonKind.String => "a text",
        JsonKind.Array => "an array",
        _ => "an object",
    };

    private static TDictionary ReadDictionary<TDictionary, TValue>(JsonNode node, string key, TDictionary fresh,
        Func<JsonNode, string, TValue> readValue) where TDictionary : SerializableDictionary<string, TValue>
    {
        if (!node.IsObject || !node["keys"].IsArray || !node["values"].IsArray)
            throw new FormatException($"\"{key}\" is not an object with \"keys\" and \"values\" arrays");
        foreach (var k in node["keys"].Children) fresh.keys.Add(ReadText(k, $"a key of \"{key}\""));
        foreach (var v in node["values"].Children) fresh.values.Add(readValue(v, $"a value of \"{key}\""));
        try { fresh.OnAfterDeserialize(); }
        catch (InvalidOperationException e) { throw new FormatException($"\"{key}\": {e.Message}", e); }
        catch (ArgumentException e) { throw new FormatException($"\"{key}\" repeats a key: {e.Message}", e); }
        return fresh;
    }
}
