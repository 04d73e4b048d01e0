using System.Globalization;

namespace Palimpsest.Platform.Json;

/// <summary>
/// A JSON value in a tree that keeps key order and can be edited in place, with forgiving
/// conversions: a missing key or position reads as an absent node whose text is null and whose numbers are 0.
/// </summary>
public sealed class JsonNode
{
    // Objects with more keys than this find them through a hash index, built on the first lookup.
    private const int IndexThreshold = 16;

    private readonly JsonKind _kind;
    private int _count;
    private readonly double _number;

    // The string value, or a number's literal. Null for a whole number whose text is its plain decimal form:
    // most numbers of a manifest, so the parser need not keep a string for each.
    private string? _text;

    // Array elements, or object values parallel to _keys; the first _count entries are in use.
    private JsonNode[]? _items;
    private string[]? _keys;
    private Dictionary<string, int>? _index;

    private JsonNode(JsonKind kind)
    {
        _kind = kind;
        if (kind is JsonKind.Array or JsonKind.Object)
            _items = [];
        if (kind == JsonKind.Object)
            _keys = [];
    }

    private JsonNode(JsonNode[] items, string[]? keys, int count)
    {
        _kind = keys is null ? JsonKind.Array : JsonKind.Object;
        _items = items;
        _keys = keys;
        _count = count;
    }

    private JsonNode(string value)
    {
        _kind = JsonKind.String;
        _text = value;
    }

    private JsonNode(string? literal, double value)
    {
        _kind = JsonKind.Number;
        _text = literal;
        _number = value;
    }

    private JsonNode(bool value)
    {
        _kind = JsonKind.Bool;
        _text = value ? "true" : "false";
        _number = value ? 1 : 0;
    }

    /// <summary>The shared node that stands for a missing key or position.</summary>
    public static JsonNode Absent { get; } = new(JsonKind.Absent);

    /// <summary>The JSON null value.</summary>
    public static JsonNode Null { get; } = new(JsonKind.Null);

    private static JsonNode True { get; } = new(true);
    private static JsonNode False { get; } = new(false);

    public JsonKind Kind => _kind;

    public bool IsAbsent => _kind == JsonKind.Absent;
    public bool IsNull => _kind == JsonKind.Null;
    public bool IsObject => _kind == JsonKind.Object;
    public bool IsArray => _kind == JsonKind.Array;
    public bool IsString => _kind == JsonKind.String;
    public bool IsNumber => _kind == JsonKind.Number;
    public bool IsBool => _kind == JsonKind.Bool;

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
            if (_kind != JsonKind.Object)
                return Absent;
            int i = IndexOf(key);
            return i < 0 ? Absent : _items![i];
        }
        set
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_kind != JsonKind.Object)
                throw new InvalidOperationException($"Cannot set the key \"{key}\" on a {Kind} node.");
            if (value is null || value.IsAbsent)
            {
                Remove(key);
                return;
            }
            int i = IndexOf(key);
            if (i >= 0)
                _items![i] = value;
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
        get => _kind == JsonKind.Array && (uint)index < (uint)_count ? _items![index] : Absent;
        set
        {
            if (_kind != JsonKind.Array)
                throw new InvalidOperationException($"Cannot set a position on a {Kind} node.");
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The array holds {_count} elements.");
            _items![index] = value is null || value.IsAbsent ? Null : value;
        }
    }

    /// <summary>Elements of an array or values of an object; 0 for every other kind.</summary>
    public int Count => _count;

    /// <summary>
    /// No text for absent and null; the value of a string; a number's literal; "true"/"false"; compact JSON for containers.
    /// </summary>
    public string? Text => _kind switch
    {
        JsonKind.Absent or JsonKind.Null => null,
        JsonKind.Array or JsonKind.Object => ToJson(),
        JsonKind.Number => _text ??= ((long)_number).ToString(CultureInfo.InvariantCulture),
        _ => _text,
    };

    /// <summary>A number's value; a string's invariant-culture number, else 0; 1 or 0 for a bool; 0 otherwise.</summary>
    public double AsDouble => _kind switch
    {
        JsonKind.Number or JsonKind.Bool => _number,
        JsonKind.String => ParseNumber(_text!),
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
    public bool AsBool => _kind switch
    {
        JsonKind.Bool or JsonKind.Number => _number != 0,
        JsonKind.String => string.Equals(_text, "true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>Elements of an array or values of an object, in order; empty for other kinds.</summary>
    public IEnumerable<JsonNode> Children
    {
        get
        {
            // Indexed so that replacing an element while walking does not end the walk.
            for (int i = 0; i < _count; i++)
                yield return _items![i];
        }
    }

    /// <summary>Key and value pairs of an object in order; empty for other kinds.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode>> Properties
    {
        get
        {
            if (_keys is null)
                yield break;
            for (int i = 0; i < _count; i++)
                yield return new KeyValuePair<string, JsonNode>(_keys[i], _items![i]);
        }
    }

    public IEnumerable<string> Keys
    {
        get
        {
            if (_keys is null)
                yield break;
            for (int i = 0; i < _count; i++)
                yield return _keys[i];
        }
    }

    public bool ContainsKey(string key) => _kind == JsonKind.Object && IndexOf(key) >= 0;

    /// <summary>Appends an element to an array.</summary>
    public JsonNode Add(JsonNode value)
    {
        if (_kind != JsonKind.Array)
            throw new InvalidOperationException($"Cannot append an element to a {Kind} node.");
        Grow();
        _items![_count++] = value is null || value.IsAbsent ? Null : value;
        return this;
    }

    /// <summary>Adds a new key at the end of an object; the key must not be present yet.</summary>
    public JsonNode Add(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_kind != JsonKind.Object)
            throw new InvalidOperationException($"Cannot add the key \"{key}\" to a {Kind} node.");
        if (IndexOf(key) >= 0)
            throw new ArgumentException($"The key \"{key}\" is already present.", nameof(key));
        AppendProperty(key, value is null || value.IsAbsent ? Null : value);
        return this;
    }

    /// <summary>Removes a key from an object; false when it was not there.</summary>
    public bool Remove(string key)
    {
        if (_kind != JsonKind.Object)
            return false;
        int i = IndexOf(key);
        if (i < 0)
            return false;
        RemoveEntry(i);
        _index = null;
        return true;
    }

    public void RemoveAt(int index)
    {
        if (_kind != JsonKind.Array)
            throw new InvalidOperationException($"Cannot remove a position from a {Kind} node.");
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The array holds {_count} elements.");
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
        if (_items is null)
            return this; // scalar nodes never change, so they can be shared
        var items = new JsonNode[_count];
        for (int i = 0; i < _count; i++)
            items[i] = _items[i].DeepClone();
        return new JsonNode(items, _keys?[.._count], _count);
    }

    /// <summary>Same JSON value: numbers by value, objects by their keys in any order, arrays element by element.</summary>
    public bool DeepEquals(JsonNode other)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (other is null || _kind != other._kind || _count != other._count)
            return false;
        switch (_kind)
        {
            case JsonKind.Number:
            case JsonKind.Bool:
                return _number.Equals(other._number);
            case JsonKind.String:
                return string.Equals(_text, other._text, StringComparison.Ordinal);
            case JsonKind.Array:
                for (int i = 0; i < _count; i++)
                {
                    if (!_items![i].DeepEquals(other._items![i]))
                        return false;
                }
                return true;
            case JsonKind.Object:
                for (int i = 0; i < _count; i++)
                {
                    int j = other.IndexOf(_keys![i]);
                    if (j < 0 || !_items![i].DeepEquals(other._items![j]))
                        return false;
                }
                return true;
            default:
                return true; // absent and null compare by kind alone
        }
    }

    // The parser hands over exactly sized arrays; keys may repeat, and then the last value wins at the first place.
    internal static JsonNode NewContainer(JsonNode[] items, string[]? keys)
    {
        var node = new JsonNode(items, keys, items.Length);
        if (keys is not null && node.HasRepeatedKey())
        {
            // Refill in place: every write lands at or before the entry being read.
            node._count = 0;
            node._index = null;
            for (int i = 0; i < keys.Length; i++)
                node[keys[i]] = items[i];
            System.Array.Clear(items, node._count, items.Length - node._count);
            System.Array.Clear(keys, node._count, keys.Length - node._count);
        }
        return node;
    }

    internal static JsonNode NewString(string value) => new(value);

    internal static JsonNode NewNumber(string? literal, double value) => new(literal, value);

    /// <summary>The text a number or bool is printed as, or the value of a string.</summary>
    internal string? RawText => _kind == JsonKind.Number ? Text : _text;

    internal ReadOnlySpan<JsonNode> Items => _items.AsSpan(0, _count);

    internal ReadOnlySpan<string> KeyList => _keys.AsSpan(0, _count);

    private bool HasRepeatedKey()
    {
        if (_count > IndexThreshold)
        {
            BuildIndex();
            return _index!.Count != _count;
        }
        for (int i = 1; i < _count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(_keys![i], _keys[j], StringComparison.Ordinal))
                    return true;
            }
        }
        return false;
    }

    private void AppendProperty(string key, JsonNode value)
    {
        Grow();
        _keys![_count] = key;
        _items![_count] = value;
        _index?.Add(key, _count);
        _count++;
    }

    private void Grow()
    {
        if (_count < _items!.Length)
            return;
        int size = Math.Max(4, _items.Length * 2);
        System.Array.Resize(ref _items, size);
        if (_keys is not null)
            System.Array.Resize(ref _keys, size);
    }

    private void RemoveEntry(int i)
    {
        int after = _count - i - 1;
        System.Array.Copy(_items!, i + 1, _items!, i, after);
        _items![_count - 1] = null!;
        if (_keys is not null)
        {
            System.Array.Copy(_keys, i + 1, _keys, i, after);
            _keys[_count - 1] = null!;
        }
        _count--;
    }

    private int IndexOf(string key)
    {
        if (_count > IndexThreshold)
        {
            if (_index is null)
                BuildIndex();
            return _index!.TryGetValue(key, out int found) ? found : -1;
        }
        var keys = _keys!;
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(keys[i], key, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_count, StringComparer.Ordinal);
        for (int i = 0; i < _count; i++)
            _index.TryAdd(_keys![i], i);
    }

    private static double ParseNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : 0;
}
