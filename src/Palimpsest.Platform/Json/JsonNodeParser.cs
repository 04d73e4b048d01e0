using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Palimpsest.Platform.Json;

/// <summary>Builds a <see cref="JsonNode"/> tree straight from the UTF-8 token stream, without recursion.</summary>
internal static class JsonNodeParser
{
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 512 };

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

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
        if (utf8.StartsWith(Utf8Bom))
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
        catch (InvalidOperationException e)
        {
            // A string escape that spells no valid UTF-16 text, such as a lone surrogate.
            var before = utf8[..(int)reader.TokenStartIndex];
            long line = before.Count((byte)'\n') + 1;
            long column = before.Length - before.LastIndexOf((byte)'\n');
            throw new JsonParseException($"Invalid JSON at line {line}, column {column}: {e.Message}", line, column, e);
        }
    }

    // Containers are built when they close, from the values gathered since they opened,
    // so every array is allocated once at its final size.
    private static JsonNode ReadTree(ref Utf8JsonReader reader)
    {
        var values = new List<JsonNode>(64);
        var names = new List<string>(64);
        var open = new List<(bool IsObject, int FirstValue, int FirstName)>(16);
        var cache = new NameCache();
        do
        {
            JsonNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    names.Add(cache.Get(ref reader));
                    continue;
                case JsonTokenType.StartObject:
                    open.Add((true, values.Count, names.Count));
                    continue;
                case JsonTokenType.StartArray:
                    open.Add((false, values.Count, names.Count));
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    node = Close(open, values, names);
                    break;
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
                return node;
            values.Add(node);
        }
        while (reader.Read());
        throw new JsonParseException("Invalid JSON: the text ends inside a value.", 1, 1);
    }

    private static JsonNode Close(
        List<(bool IsObject, int FirstValue, int FirstName)> open, List<JsonNode> values, List<string> names)
    {
        var (isObject, firstValue, firstName) = open[^1];
        open.RemoveAt(open.Count - 1);
        int count = values.Count - firstValue;
        var items = new JsonNode[count];
        values.CopyTo(firstValue, items, 0, count);
        values.RemoveRange(firstValue, count);
        string[]? keys = null;
        if (isObject)
        {
            keys = new string[count];
            names.CopyTo(firstName, keys, 0, count);
            names.RemoveRange(firstName, count);
        }
        return JsonNode.NewContainer(items, keys);
    }

    private static JsonNode ReadNumber(ref Utf8JsonReader reader)
    {
        // Number tokens are plain ASCII, never escaped, and the input is one contiguous span.
        ReadOnlySpan<byte> span = reader.ValueSpan;
        if (TryReadPlainInteger(span, out long whole))
            return JsonNode.NewNumber(null, whole);
        string literal = Encoding.ASCII.GetString(span);
        if (!reader.TryGetDouble(out double value))
            value = double.Parse(literal, System.Globalization.CultureInfo.InvariantCulture);
        return JsonNode.NewNumber(literal, value);
    }

    // A whole number whose literal is exactly its decimal form, short enough to be exact as a double.
    private static bool TryReadPlainInteger(ReadOnlySpan<byte> span, out long value)
    {
        value = 0;
        bool negative = span.Length > 0 && span[0] == (byte)'-';
        var digits = negative ? span[1..] : span;
        if (digits.Length is 0 or > 15 || (digits[0] == (byte)'0' && (digits.Length > 1 || negative)))
            return false;
        foreach (byte b in digits)
        {
            if (b is < (byte)'0' or > (byte)'9')
                return false;
            value = (value * 10) + (b - '0');
        }
        if (negative)
            value = -value;
        return true;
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
