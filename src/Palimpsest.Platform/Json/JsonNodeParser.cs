using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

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
            // A .NET string always encodes to valid UTF-8.
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return Parse(buffer.AsSpan(0, length), checkUtf8: false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public static JsonNode Parse(ReadOnlySpan<byte> utf8) => Parse(utf8, checkUtf8: true);

    private static JsonNode Parse(ReadOnlySpan<byte> utf8, bool checkUtf8)
    {
        if (utf8.StartsWith(Utf8Bom))
            utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read())
                throw new JsonParseException("Invalid JSON: the text holds no value.", 1, 1);
            JsonNode root = new TreeBuilder(checkUtf8).Read(ref reader);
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
            // A string escape that spells no valid UTF-16 text, such as a lone surrogate, or bytes that are not UTF-8.
            var before = utf8[..(int)reader.TokenStartIndex];
            long line = before.Count((byte)'\n') + 1;
            long column = before.Length - before.LastIndexOf((byte)'\n');
            throw new JsonParseException($"Invalid JSON at line {line}, column {column}: {e.Message}", line, column, e);
        }
    }

    private static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    // A value gathered for the container being read: a node, or the byte block of a string or number slice whose place in
    // the block is Slice, left for the container to build when the value is first read.
    private readonly record struct Entry(object Value, int Slice)
    {
        public JsonNode Node => Value as JsonNode ?? JsonNode.BuildChild((byte[])Value, Slice);
    }

    /// <summary>
    /// Containers are built when they close, from the values gathered since they opened,
    /// so every array is allocated once at its final size.
    /// </summary>
    private struct TreeBuilder(bool checkUtf8)
    {
        private readonly List<Entry> values = new(64);
        private readonly List<string> names = new(64);
        private readonly List<(bool IsObject, int FirstValue, int FirstName)> open = new(16);
        private NameCache nameCache;
        private KeyShapes shapes;
        private ValueBytes bytes;

        public JsonNode Read(ref Utf8JsonReader reader)
        {
            do
            {
                Entry node;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        names.Add(nameCache.Get(ref reader));
                        continue;
                    case JsonTokenType.StartObject:
                        open.Add((true, values.Count, names.Count));
                        continue;
                    case JsonTokenType.StartArray:
                        open.Add((false, values.Count, names.Count));
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        node = new Entry(Close(), 0);
                        break;
                    case JsonTokenType.String:
                        node = ReadString(ref reader);
                        break;
                    case JsonTokenType.Number:
                        node = ReadNumber(ref reader);
                        break;
                    case JsonTokenType.True:
                        node = new Entry(JsonNode.FromBool(true), 0);
                        break;
                    case JsonTokenType.False:
                        node = new Entry(JsonNode.FromBool(false), 0);
                        break;
                    case JsonTokenType.Null:
                        node = new Entry(JsonNode.Null, 0);
                        break;
                    default:
                        continue; // comments are rejected by the reader options; nothing else reaches here
                }

                if (open.Count == 0)
                    return node.Node;
                values.Add(node);
            }
            while (reader.Read());
            throw new JsonParseException("Invalid JSON: the text ends inside a value.", 1, 1);
        }

        private JsonNode Close()
        {
            var (isObject, firstValue, firstName) = open[^1];
            open.RemoveAt(open.Count - 1);
            int count = values.Count - firstValue;
            var entries = CollectionsMarshal.AsSpan(values).Slice(firstValue, count);
            var names = isObject ? CollectionsMarshal.AsSpan(this.names).Slice(firstName, count) : default;
            JsonNode node = (HasSlice(entries) ? ClosePending(entries, isObject, names) : null)
                ?? CloseBuilt(entries, isObject, names);
            values.RemoveRange(firstValue, count);
            if (isObject)
                this.names.RemoveRange(firstName, count);
            return node;
        }

        private static bool HasSlice(ReadOnlySpan<Entry> entries)
        {
            foreach (var entry in entries)
            {
                if (entry.Value is byte[])
                    return true;
            }
            return false;
        }

        // Values left as slices are built by the container when first read. Null for an object with a repeated key, whose
        // values are sorted out as they are built.
        private JsonNode? ClosePending(ReadOnlySpan<Entry> entries, bool isObject, ReadOnlySpan<string> names)
        {
            string[]? keys = null;
            if (isObject)
            {
                keys = shapes.Find(names, out int slot);
                if (keys is null)
                {
                    if (JsonNode.KeysRepeat(names))
                        return null;
                    keys = names.ToArray();
                    shapes.Keep(slot, keys);
                }
            }
            var items = new object[entries.Length];
            var slices = new int[entries.Length];
            for (int i = 0; i < entries.Length; i++)
            {
                items[i] = entries[i].Value;
                slices[i] = entries[i].Slice;
            }
            return JsonNode.NewPendingContainer(items, slices, keys, sharedKeys: keys is not null);
        }

        private JsonNode CloseBuilt(ReadOnlySpan<Entry> entries, bool isObject, ReadOnlySpan<string> names)
        {
            var items = new JsonNode[entries.Length];
            for (int i = 0; i < entries.Length; i++)
                items[i] = entries[i].Node;
            if (!isObject)
                return JsonNode.NewContainer(items, null);

            int count = items.Length;
            JsonNode node;
            if (shapes.Find(names, out int slot) is { } shared)
            {
                node = JsonNode.NewObjectOfShape(items, shared);
            }
            else
            {
                var keys = names.ToArray();
                node = JsonNode.NewContainer(items, keys);
                if (node.Count == count)
                {
                    // No key repeated, so later objects of the same keys may share this array.
                    shapes.Keep(slot, keys);
                    node.MarkKeysShared();
                }
            }
            return node;
        }

        private Entry ReadString(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped)
                return new Entry(JsonNode.NewString(reader.GetString()!), 0); // decoding now is what checks the escapes
            ReadOnlySpan<byte> span = reader.ValueSpan;
            if (checkUtf8 && !Utf8.IsValid(span))
                reader.GetString(); // raises the reader's own error for bytes that are not UTF-8
            if (span.IsEmpty)
                return new Entry(JsonNode.NewString(string.Empty), 0);
            return Slice(span, number: false);
        }

        private Entry ReadNumber(ref Utf8JsonReader reader)
        {
            // Number tokens are plain ASCII, never escaped, and the input is one contiguous span.
            ReadOnlySpan<byte> span = reader.ValueSpan;
            if (TryReadPlainInteger(span, out long whole))
                return new Entry(JsonNode.NewInteger(whole), 0);
            return Slice(span, number: true);
        }

        private Entry Slice(ReadOnlySpan<byte> span, bool number)
        {
            int start = bytes.Keep(span, out byte[] chunk);
            if (span.Length > JsonNode.MaxPendingLength)
            {
                return new Entry(number ? JsonNode.NewNumber(chunk, start, span.Length) : JsonNode.NewString(chunk, start, span.Length), 0);
            }
            return new Entry(chunk, JsonNode.PackSlice(start, span.Length, number));
        }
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

    /// <summary>Reuses key strings within one document: manifests repeat the same few keys thousands of times.</summary>
    private struct NameCache
    {
        private const int Size = 256;
        private string?[]? names;

        public string Get(ref Utf8JsonReader reader)
        {
            if (reader.ValueIsEscaped || reader.HasValueSequence)
                return reader.GetString()!;
            ReadOnlySpan<byte> span = reader.ValueSpan;
            names ??= new string?[Size];
            int slot = (int)((uint)Hash(span) % Size);
            string? cached = names[slot];
            if (cached is not null && cached.Length == span.Length && AsciiEquals(cached, span))
                return cached;
            string name = Encoding.UTF8.GetString(span);
            names[slot] = name;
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

    /// <summary>
    /// The bytes of parsed strings and number literals, copied end to end into blocks small enough for the young
    /// heap, so that the tree keeps only its values and not the whole document.
    /// </summary>
    private struct ValueBytes
    {
        private const int BlockSize = 32 * 1024;
        private byte[]? block;
        private int used;

        public int Keep(ReadOnlySpan<byte> value, out byte[] block)
        {
            if (value.Length > BlockSize / 8)
            {
                block = value.ToArray();
                return 0;
            }
            if (this.block is null || used + value.Length > this.block.Length)
            {
                this.block = GC.AllocateUninitializedArray<byte>(BlockSize);
                used = 0;
            }
            int start = used;
            value.CopyTo(this.block.AsSpan(start));
            used += value.Length;
            block = this.block;
            return start;
        }
    }

    /// <summary>Key arrays of recent objects, so that the many objects of one shape in a manifest share one.</summary>
    private struct KeyShapes
    {
        private const int Size = 64;
        private string[]?[]? shapes;

        public string[]? Find(ReadOnlySpan<string> names, out int slot)
        {
            shapes ??= new string[]?[Size];
            int hash = names.Length;
            foreach (string name in names)
                hash = (hash * 31) + name.Length + (name.Length > 0 ? name[0] << 8 : 0);
            slot = (int)((uint)hash % Size);
            string[]? shape = shapes[slot];
            return shape is not null && names.SequenceEqual(shape) ? shape : null;
        }

        public readonly void Keep(int slot, string[] keys) => shapes![slot] = keys;
    }
}
