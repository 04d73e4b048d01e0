using System.Globalization;

namespace Palimpsest.Platform.Json;

/// <summary>
/// A JSON value in a tree that keeps key order and can be edited in place, with forgiving
/// conversions: a missing key or position reads as an absent node whose text is null and whose numbers are 0.
/// </summary>
/// <remarks>
/// A parsed tree keeps its strings and number literals as UTF-8 slices of a few shared byte blocks and decodes one
/// when it is first read: a manifest is mostly texts and links that are never read, or are replaced before they are.
/// A parsed container builds the node of such a child only when the child is first read, so values that are never
/// read cost no node at all. Scalar nodes never change once made (a decoded value is only cached), so they are read
/// safely from any thread; a container is read from one thread at a time.
/// </remarks>
public sealed partial class JsonNode
{
    /// <summary>The shared node that stands for a missing key or position.</summary>
    public static JsonNode Absent { get; } = new(JsonKind.Absent);

    /// <summary>The JSON null value.</summary>
    public static JsonNode Null { get; } = new(JsonKind.Null);

    private static JsonNode True { get; } = new(true);
    private static JsonNode False { get; } = new(false);
    private static JsonNode EmptyString { get; } = new(string.Empty);

    public JsonKind Kind => (JsonKind)kind;

    public bool IsAbsent => kind == (byte)JsonKind.Absent;
    public bool IsNull => kind == (byte)JsonKind.Null;
    public bool IsObject => kind == (byte)JsonKind.Object;
    public bool IsArray => kind == (byte)JsonKind.Array;
    public bool IsString => kind == (byte)JsonKind.String;
    public bool IsNumber => kind == (byte)JsonKind.Number;
    public bool IsBool => kind == (byte)JsonKind.Bool;

    public static JsonNode Object() => new(JsonKind.Object);

    public static JsonNode Array() => new(JsonKind.Array);

    public static JsonNode FromString(string? value) => value is null ? Null : new JsonNode(value);

    public static JsonNode FromNumber(double value)
    {
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no form for NaN or infinity.");
        return new JsonNode(value.ToString("R", CultureInfo.InvariantCulture), value);
    }

    public static JsonNode FromNumber(float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "JSON has no form for NaN or infinity.");
        // The float's own shortest text, so 0.1f is written "0.1" and reads back as the same float.
        string literal = value.ToString("R", CultureInfo.InvariantCulture);
        return new JsonNode(literal, double.Parse(literal, CultureInfo.InvariantCulture));
    }

    public static JsonNode FromNumber(long value) =>
        new(value.ToString(CultureInfo.InvariantCulture), value);

    public static JsonNode FromBool(bool value) => value ? True : False;

    public static implicit operator JsonNode(string? value) => FromString(value);
    public static implicit operator JsonNode(int value) => FromNumber(value);
    public static implicit operator JsonNode(long value) => FromNumber(value);
    public static implicit operator JsonNode(float value) => FromNumber(value);
    public static implicit operator JsonNode(double value) => FromNumber(value);
    public static implicit operator JsonNode(bool value) => FromBool(value);

    /// <summary>Parses JSON text; throws <see cref="JsonParseException"/> when it is not valid JSON.</summary>
    public static JsonNode Parse(string json) => JsonNodeParser.Parse(json);

    /// <summary>Parses UTF-8 JSON bytes; throws <see cref="JsonParseException"/> when they are not valid JSON.</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> utf8Json) => JsonNodeParser.Parse(utf8Json);

    public static bool TryParse(string? json, out JsonNode node)
    {
        if (json is not null)
        {
            try
            {
                node = JsonNodeParser.Parse(json);
                return true;
            }
            catch (JsonParseException)
            {
            }
        }
        node = Absent;
        return false;
    }

    /// <summary>
    /// The value under <paramref name="key"/>, absent when missing or when this is not an object.
    /// Setting keeps the position of an existing key and appends a new one; setting an absent node removes the key.
    /// </summary>
    public JsonNode this[string key]
    {
        get
        {
            if (kind != (byte)JsonKind.Object)
                return Absent;
            int i = IndexOf(key);
            return i < 0 ? Absent : ItemAt(i);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (kind != (byte)JsonKind.Object)
                throw new InvalidOperationException($"Cannot set the key \"{key}\" on a {Kind} node.");
            if (value is null || value.IsAbsent)
            {
                Remove(key);
                return;
            }
            int i = IndexOf(key);
            if (i >= 0)
                SetItem(i, value);
            else
                AppendProperty(key, value);
        }
    }

    /// <summary>
    /// The element at <paramref name="index"/>, absent when out of range or when this is not an array.
    /// Setting replaces an element in place; an absent node is stored as null.
    /// </summary>
    public JsonNode this[int index]
    {
        get => kind == (byte)JsonKind.Array && (uint)index < (uint)count ? ItemAt(index) : Absent;
        set
        {
            if (kind != (byte)JsonKind.Array)
                throw new InvalidOperationException($"Cannot set a position on a {Kind} node.");
            if ((uint)index >= (uint)count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The array holds {count} elements.");
            SetItem(index, value is null || value.IsAbsent ? Null : value);
        }
    }

    /// <summary>Elements of an array or values of an object; 0 for every other kind.</summary>
    public int Count => IsContainer ? count : 0;

    /// <summary>
    /// No text for absent and null; the value of a string; a number's literal; "true"/"false"; compact JSON for containers.
    /// </summary>
    public string? Text => (JsonKind)kind switch
    {
        JsonKind.Absent or JsonKind.Null => null,
        JsonKind.Array or JsonKind.Object => ToJson(),
        JsonKind.String => StringValue,
        JsonKind.Number => NumberLiteral,
        _ => (string?)aux,
    };

    /// <summary>A number's value; a string's invariant-culture number, else 0; 1 or 0 for a bool; 0 otherwise.</summary>
    public double AsDouble => (JsonKind)kind switch
    {
        JsonKind.Number or JsonKind.Bool => NumberValue,
        JsonKind.String => ParseNumber(StringValue),
        _ => 0,
    };

    public float AsFloat => (float)AsDouble;

    /// <summary>The number read as <see cref="AsDouble"/> and truncated toward zero, saturating at the int range.</summary>
    public int AsInt
    {
        get
        {
            double value = Math.Truncate(AsDouble);
            if (value >= int.MaxValue)
                return int.MaxValue;
            if (value <= int.MinValue)
                return int.MinValue;
            return (int)value;
        }
    }

    /// <summary>True for JSON true, the text "true" in any case, and non-zero numbers.</summary>
    public bool AsBool => (JsonKind)kind switch
    {
        JsonKind.Bool or JsonKind.Number => NumberValue != 0,
        JsonKind.String => string.Equals(StringValue, "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>Elements of an array or values of an object, in order; empty for other kinds.</summary>
    public IEnumerable<JsonNode> Children
    {
        get
        {
            if (!IsContainer)
                yield break;
            // Indexed so that replacing an element while walking does not end the walk.
            for (int i = 0; i < count; i++)
                yield return ItemAt(i);
        }
    }

    /// <summary>Key and value pairs of an object in order; empty for other kinds.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Properties
    {
        get
        {
            if (!IsObject)
                yield break;
            for (int i = 0; i < count; i++)
                yield return new KeyValuePair<string, JsonNode>(KeyArray[i], ItemAt(i));
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            if (!IsObject)
                yield break;
            for (int i = 0; i < count; i++)
                yield return KeyArray[i];
        }
    }

    public bool ContainsKey(string key) => kind == (byte)JsonKind.Object && IndexOf(key) >= 0;

    /// <summary>Appends an element to an array.</summary>
    public JsonNode Add(JsonNode value)
    {
        if (kind != (byte)JsonKind.Array)
            throw new InvalidOperationException($"Cannot append an element to a {Kind} node.");
        Grow();
        ItemArray[count++] = value is null || value.IsAbsent ? Null : value;
        return this;
    }

    /// <summary>Adds a new key at the end of an object; the key must not be present yet.</summary>
    public JsonNode Add(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (kind != (byte)JsonKind.Object)
            throw new InvalidOperationException($"Cannot add the key \"{key}\" to a {Kind} node.");
        if (IndexOf(key) >= 0)
            throw new ArgumentException($"The key \"{key}\" is already present.", nameof(key));
        AppendProperty(key, value is null || value.IsAbsent ? Null : value);
        return this;
    }

    /// <summary>Removes a key from an object; false when it was not there.</summary>
    public bool Remove(string key)
    {
        if (kind != (byte)JsonKind.Object)
            return false;
        int i = IndexOf(key);
        if (i < 0)
            return false;
        aux = KeyArray; // drops the index, which the shift below would spoil
        RemoveEntry(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (kind != (byte)JsonKind.Array)
            throw new InvalidOperationException($"Cannot remove a position from a {Kind} node.");
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The array holds {count} elements.");
        RemoveEntry(index);
    }

    /// <summary>Compact JSON text: no white space, keys in order, number literals kept, non-ASCII written as is.</summary>
    public string ToJson() => JsonNodeWriter.ToText(this, indented: false);

    /// <summary>Indented JSON text for people to read.</summary>
    public string ToPrettyJson() => JsonNodeWriter.ToText(this, indented: true);

    /// <summary>The compact JSON as UTF-8 bytes, ready for a file.</summary>
    public byte[] ToUtf8Bytes() => JsonNodeWriter.ToUtf8(this, indented: false);

    public override string ToString() => IsAbsent ? string.Empty : ToJson();

    /// <summary>A copy of the tree that can be edited without touching this one.</summary>
    public JsonNode DeepClone()
    {
        if (!IsContainer)
            return this; // scalar nodes never change, so they can be shared
        var source = ItemArray;
        var items = new JsonNode[count];
        for (int i = 0; i < count; i++)
            items[i] = source[i].DeepClone();
        return new JsonNode(items, IsObject ? KeyArray[..count] : null, count);
    }

    /// <summary>Same JSON value: numbers by value, objects by their keys in any order, arrays element by element.</summary>
    public bool DeepEquals(JsonNode other)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (other is null || kind != other.kind || Count != other.Count)
            return false;
        switch ((JsonKind)kind)
        {
            case JsonKind.Number:
            case JsonKind.Bool:
                return NumberValue.Equals(other.NumberValue);
            case JsonKind.String:
                // Two slices of valid UTF-8 hold the same text exactly when they hold the same bytes.
                if (TryGetSlice(out var mine) && other.TryGetSlice(out var theirs))
                    return mine.SequenceEqual(theirs);
                return string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
            case JsonKind.Array:
                var items = ItemArray;
                var otherItems = other.ItemArray;
                for (int i = 0; i < count; i++)
                {
                    if (!items[i].DeepEquals(otherItems[i]))
                        return false;
                }
                return true;
            case JsonKind.Object:
                var keys = KeyArray;
                var values = ItemArray;
                for (int i = 0; i < count; i++)
                {
                    int j = other.IndexOf(keys[i]);
                    if (j < 0 || !values[i].DeepEquals(other.ItemAt(j)))
                        return false;
                }
                return true;
            default:
                return true; // absent and null compare by kind alone
        }
    }

    private static double ParseNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : 0;
}
