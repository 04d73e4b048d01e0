using System.Buffers.Text;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Palimpsest.Platform.Json;

// How a node holds its value: the few fields shared between kinds, the slices of the parsed document kept until
// first read, the children a parsed container builds on demand, and the key arrays and index of objects.
public sealed partial class JsonNode
{
    // Objects with more keys than this find them through a hash index, built on the first lookup.
    private const int IndexThreshold = 16;

    // Parsed whole numbers in this range share one node each, as revision numbers and sizes repeat all through a manifest.
    private const long SmallMin = -128;
    private static readonly JsonNode?[] SmallIntegers = new JsonNode?[1152];

    // The fields are few and shared between kinds, so that a node takes 48 bytes: a manifest is mostly nodes.
    private readonly byte kind;

    // True while an object's key array is shared with other objects of the same keys, and must be copied before a change.
    private bool sharedKeys;

    // Containers: entries in use. Scalars read from a document: bytes of their slice.
    private int count;

    // Numbers and bools: the bits of the value. Strings and non-integer numbers read from a document: where the slice starts.
    private long word;

    // Containers: the JsonNode[] of elements, or of values parallel to the keys, or while some parsed children are not built
    // yet their PendingItems. Scalars read from a document: the byte block holding their slice.
    private object? store;

    // Strings: the text once decoded. Numbers: the literal, or for one read from a document its value once parsed, boxed.
    // Objects: the string[] of keys, or a KeyIndex holding them once a large object is searched.
    private object? aux;

    private JsonNode(JsonKind kind)
    {
        this.kind = (byte)kind;
        if (kind is JsonKind.Array or JsonKind.Object)
            store = System.Array.Empty<JsonNode>();
        if (kind == JsonKind.Object)
            aux = System.Array.Empty<string>();
    }

    private JsonNode(JsonNode[] items, string[]? keys, int count)
    {
        kind = (byte)(keys is null ? JsonKind.Array : JsonKind.Object);
        store = items;
        aux = keys;
        this.count = count;
    }

    private JsonNode(string value)
    {
        kind = (byte)JsonKind.String;
        aux = value;
    }

    private JsonNode(JsonKind kind, byte[] source, int start, int length)
    {
        this.kind = (byte)kind;
        store = source;
        word = start;
        count = length;
    }

    private JsonNode(string? literal, double value)
    {
        kind = (byte)JsonKind.Number;
        aux = literal;
        word = BitConverter.DoubleToInt64Bits(value);
    }

    private JsonNode(bool value)
    {
        kind = (byte)JsonKind.Bool;
        aux = value ? "true" : "false";
        word = BitConverter.DoubleToInt64Bits(value ? 1 : 0);
    }

    // The parser hands over exactly sized arrays; keys may repeat, and then the last value wins at the first place.
    internal static JsonNode NewContainer(JsonNode[] items, string[]? keys)
    {
        var node = new JsonNode(items, keys, items.Length);
        if (keys is not null && node.HasRepeatedKey())
        {
            // Refill in place: every write lands at or before the entry being read.
            node.count = 0;
            node.aux = keys;
            for (int i = 0; i < keys.Length; i++)
                node[keys[i]] = items[i];
            System.Array.Clear(items, node.count, items.Length - node.count);
            System.Array.Clear(keys, node.count, keys.Length - node.count);
        }
        return node;
    }

    // A container some of whose parsed children are still slices: items holds a built JsonNode or the byte block of the
    // child's slice, whose place in the block is in slices (see PackSlice). Keys, when given, are not repeated.
    internal static JsonNode NewPendingContainer(object[] items, int[] slices, string[]? keys, bool sharedKeys) =>
        new(System.Array.Empty<JsonNode>(), keys, items.Length) { store = new PendingItems(items, slices), sharedKeys = sharedKeys };

    // The largest parsed slice a container keeps unbuilt; the parser builds longer values at once.
    internal const int MaxPendingLength = 0x1FFF;

    private const int SliceStartBits = 15;
    private const int SliceLengthMask = 0x1FFF;
    private const int SliceNumberFlag = 1 << 28;

    // Where a child's slice lies in its block (which holds at most 32 KB) and whether it is a number literal, in one int.
    internal static int PackSlice(int start, int length, bool number) =>
        start | (length << SliceStartBits) | (number ? SliceNumberFlag : 0);

    // An object whose keys the parser shares with other objects of the same keys, none repeated.
    internal static JsonNode NewObjectOfShape(JsonNode[] items, string[] sharedKeys) =>
        new(items, sharedKeys, items.Length) { sharedKeys = true };

    internal void MarkKeysShared() => sharedKeys = true;

    internal static JsonNode NewString(string value) => value.Length == 0 ? EmptyString : new(value);

    // Unescaped string content, valid UTF-8, at [start, start + length) of the document's bytes.
    internal static JsonNode NewString(byte[] source, int start, int length) =>
        length == 0 ? EmptyString : new(JsonKind.String, source, start, length);

    // A number literal that is not a plain whole number, at [start, start + length) of the document's bytes.
    internal static JsonNode NewNumber(byte[] source, int start, int length) => new(JsonKind.Number, source, start, length);

    // A whole number whose literal is its plain decimal form.
    internal static JsonNode NewInteger(long value)
    {
        ulong slot = (ulong)(value - SmallMin);
        if (slot < (ulong)SmallIntegers.Length)
            return SmallIntegers[slot] ??= new JsonNode(null, value);
        return new JsonNode(null, value);
    }

    /// <summary>The text a number or bool is printed as, or the value of a string.</summary>
    internal string? RawText => (JsonKind)kind switch
    {
        JsonKind.String => StringValue,
        JsonKind.Number => NumberLiteral,
        _ => aux as string,
    };

    /// <summary>
    /// The UTF-8 bytes of a string's value or a number's literal kept from the parsed document: a string slice holds
    /// no escape, quote or control character, so it is printed as it is.
    /// </summary>
    internal bool TryGetSlice(out ReadOnlySpan<byte> utf8)
    {
        if (store is byte[] source && !IsContainer)
        {
            utf8 = source.AsSpan((int)word, count);
            return true;
        }
        utf8 = default;
        return false;
    }

    /// <summary>The child at <paramref name="i"/> (below <see cref="Count"/>) of a container, built now if it was not yet.</summary>
    internal JsonNode ItemAt(int i)
    {
        if (store is not PendingItems pending)
            return Unsafe.As<JsonNode[]>(store!)[i];
        object item = pending.Items[i];
        if (item is JsonNode built)
            return built;
        var node = BuildChild(Unsafe.As<byte[]>(item), pending.Slices[i]);
        pending.Items[i] = node;
        return node;
    }

    /// <summary>The UTF-8 bytes of a container's child that is still a parsed slice, for printing it without building it.</summary>
    internal bool TryGetPendingSlice(int i, out bool isNumber, out ReadOnlySpan<byte> utf8)
    {
        if (store is PendingItems pending && pending.Items[i] is byte[] block)
        {
            int slice = pending.Slices[i];
            isNumber = (slice & SliceNumberFlag) != 0;
            utf8 = block.AsSpan(slice & ((1 << SliceStartBits) - 1), (slice >> SliceStartBits) & SliceLengthMask);
            return true;
        }
        isNumber = false;
        utf8 = default;
        return false;
    }

    internal static JsonNode BuildChild(byte[] block, int slice)
    {
        int start = slice & ((1 << SliceStartBits) - 1);
        int length = (slice >> SliceStartBits) & SliceLengthMask;
        return (slice & SliceNumberFlag) != 0 ? NewNumber(block, start, length) : NewString(block, start, length);
    }

    private void SetItem(int i, JsonNode value)
    {
        if (store is PendingItems pending)
            pending.Items[i] = value;
        else
            Unsafe.As<JsonNode[]>(store!)[i] = value;
    }

    // Builds every child still pending, for the operations that work on the whole element array.
    private JsonNode[] BuildAll()
    {
        var pending = Unsafe.As<PendingItems>(store!);
        var items = new JsonNode[pending.Items.Length];
        for (int i = 0; i < items.Length; i++)
            items[i] = ItemAt(i);
        store = items;
        return items;
    }

    internal ReadOnlySpan<string> KeyList => KeyArray.AsSpan(0, count);

    private bool IsContainer => kind >= (byte)JsonKind.Array;

    // Only read on containers: their element array, with every child built.
    private JsonNode[] ItemArray => store is PendingItems ? BuildAll() : Unsafe.As<JsonNode[]>(store!);

    // Only read on objects.
    private string[] KeyArray => aux as string[] ?? Unsafe.As<KeyIndex>(aux!).Keys;

    private string StringValue
    {
        get
        {
            if (aux is string text)
                return text;
            text = Encoding.UTF8.GetString(Unsafe.As<byte[]>(store!), (int)word, count);
            aux = text;
            return text;
        }
    }

    private string NumberLiteral
    {
        get
        {
            if (aux is string literal)
                return literal;
            if (store is byte[] source)
                return Encoding.ASCII.GetString(source, (int)word, count); // number literals are plain ASCII
            literal = ((long)BitConverter.Int64BitsToDouble(word)).ToString(CultureInfo.InvariantCulture);
            aux = literal;
            return literal;
        }
    }

    private double NumberValue
    {
        get
        {
            if (store is not byte[] source)
                return BitConverter.Int64BitsToDouble(word);
            if (aux is double parsed)
                return parsed;
            var span = source.AsSpan((int)word, count);
            if (!Utf8Parser.TryParse(span, out double value, out int used) || used != span.Length || !double.IsFinite(value))
                value = double.Parse(span, NumberStyles.Float, CultureInfo.InvariantCulture);
            aux = value;
            return value;
        }
    }

    internal static bool KeysRepeat(ReadOnlySpan<string> keys)
    {
        if (keys.Length > IndexThreshold)
        {
            var seen = new HashSet<string>(keys.Length, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                if (!seen.Add(key))
                    return true;
            }
            return false;
        }
        for (int i = 1; i < keys.Length; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(keys[i], keys[j], StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    private bool HasRepeatedKey()
    {
        var keys = KeyArray;
        if (count > IndexThreshold)
            return BuildIndex().Count != count;
        for (int i = 1; i < count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(keys[i], keys[j], StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    private void AppendProperty(string key, JsonNode value)
    {
        Grow();
        OwnKeys();
        KeyArray[count] = key;
        ItemArray[count] = value;
        (aux as KeyIndex)?.Map.Add(key, count);
        count++;
    }

    private void Grow()
    {
        var items = ItemArray;
        if (count < items.Length)
            return;
        int size = Math.Max(4, items.Length * 2);
        System.Array.Resize(ref items, size);
        store = items;
        if (IsObject)
        {
            var keys = KeyArray;
            System.Array.Resize(ref keys, size);
            SetKeyArray(keys);
        }
    }

    // Copies a key array shared with other objects before this object changes its keys.
    private void OwnKeys()
    {
        if (!sharedKeys)
            return;
        SetKeyArray((string[])KeyArray.Clone());
    }

    private void SetKeyArray(string[] keys)
    {
        if (aux is KeyIndex index)
            index.Keys = keys;
        else
            aux = keys;
        sharedKeys = false;
    }

    private void RemoveEntry(int i)
    {
        var items = ItemArray;
        int after = count - i - 1;
        System.Array.Copy(items, i + 1, items, i, after);
        items[count - 1] = null!;
        if (IsObject)
        {
            OwnKeys();
            var keys = KeyArray;
            System.Array.Copy(keys, i + 1, keys, i, after);
            keys[count - 1] = null!;
        }
        count--;
    }

    private int IndexOf(string key)
    {
        if (count > IndexThreshold)
        {
            var map = aux is KeyIndex index ? index.Map : BuildIndex();
            return map.TryGetValue(key, out int found) ? found : -1;
        }
        var keys = KeyArray;
        for (int i = 0; i < count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private Dictionary<string, int> BuildIndex()
    {
        var keys = KeyArray;
        var map = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
            map.TryAdd(keys[i], i);
        aux = new KeyIndex(keys, map);
        return map;
    }

    /// <summary>The children of a parsed container while some are still slices of the document's bytes.</summary>
    private sealed class PendingItems(object[] items, int[] slices)
    {
        public readonly object[] Items = items;
        public readonly int[] Slices = slices;
    }

    /// <summary>The keys of a large object with the index that finds them.</summary>
    private sealed class KeyIndex(string[] keys, Dictionary<string, int> map)
    {
        public string[] Keys = keys;
        public readonly Dictionary<string, int> Map = map;
    }
}
