using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Palimpsest.Platform.Json;

/// <summary>Builds a <see cref="JsonNode"/> tree straight from the UTF-8 token stream, without recursion.</summary>
internal static class JsonNodeParser
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 512 };

    public static JsonNode Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var text = json.AsSpan();
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return Parse(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\xEF\xBB\xBF"u8))
            utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read())
                throw new JsonParseException("Invalid JSON: the text holds no value.", 1, 1);
            JsonNode root = ReadTree(ref reader);
            // The reader rejects anything but white space after the root value.
            reader.Read();
            return root;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            throw new JsonParseException($"Invalid JSON at line {line}, column {column}: {Describe(e)}", line, column, e);
        }
    }

    private static JsonNode ReadTree(ref Utf8JsonReader reader)
    {
        var open = new List<JsonNode>();
        string? key = null;
        JsonNode? root = null;
        var names = new NameCache();
        do
        {
            JsonNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = names.Get(ref reader);
                    continue;
                case JsonTokenType.StartObject:
                    node = JsonNode.NewObject(4);
                    break;
                case JsonTokenType.StartArray:
                    node = JsonNode.NewArray(4);
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.RemoveAt(open.Count - 1);
                    if (open.Count == 0)
                        return root!;
                    continue;
                case JsonTokenType.String:
                    node = JsonNode.NewString(reader.GetString()!);
                    break;
                case JsonTokenType.Number:
                    node = ReadNumber(ref reader);
                    break;
                case JsonTokenType.True:
                    node = JsonNode.FromBool(true);
                    break;
                case JsonTokenType.False:
                    node = JsonNode.FromBool(false);
                    break;
                case JsonTokenType.Null:
                    node = JsonNode.Null;
                    break;
                default:
                    continue; // comments are rejected by the reader options; nothing else reaches here
            }

            if (open.Count == 0)
                root = node;
            else if (open[^1].IsArray)
                open[^1].AddElement(node);
            else
                open[^1].SetProperty(key!, node);

            if (node.IsArray || node.IsObject)
                open.Add(node);
            else if (open.Count == 0)
                return node;
        }
        while (reader.Read());
        return root!;
    }

    private static JsonNode ReadNumber(ref Utf8JsonReader reader)
    {
        // Number tokens are plain ASCII, never escaped, and the input is one contiguous span.
        ReadOnlySpan<byte> span = reader.ValueSpan;
        string literal = Encoding.ASCII.GetString(span);
        if (!reader.TryGetDouble(out double value))
            value = double.Parse(literal, System.Globalization.CultureInfo.InvariantCulture);
        return JsonNode.NewNumber(literal, value);
    }

    private static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Reuses key strings within one document: manifests repeat the same few keys thousands of times.</summary>
    private struct NameCache
    {
        private const int Size = 64;
        private string?[]? _names;

        public string Get(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped || reader.HasValueSequence)
                return reader.GetString()!;
            ReadOnlySpan<byte> span = reader.ValueSpan;
            _names ??= new string?[Size];
            int slot = (int)((uint)Hash(span) % Size);
            string? cached = _names[slot];
            if (cached is not null && cached.Length == span.Length && AsciiEquals(cached, span))
                return cached;
            string name = Encoding.UTF8.GetString(span);
            _names[slot] = name;
            return name;
        }

        private static int Hash(ReadOnlySpan<byte> span)
        {
            int hash = span.Length;
            foreach (byte b in span)
                hash = (hash * 31) + b;
            return hash;
        }

        private static bool AsciiEquals(string cached, ReadOnlySpan<byte> span)
        {
            for (int i = 0; i < span.Length; i++)
            {
                // Only ASCII names can hit: for them one byte is one char.
                if (span[i] >= 0x80 || cached[i] != span[i])
                    return false;
            }
            return true;
        }
    }
}
