namespace Palimpsest.Platform.Json;

/// <summary>The kind of value a <see cref="JsonNode"/> holds, including the absent value of a missing key.</summary>
public enum JsonKind
{
    Absent,
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}
