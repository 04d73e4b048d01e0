namespace Palimpsest.App;

/// <summary>Text to bool: which sphere groups are unlocked.</summary>
public sealed class StringAndBoolDictionary : SerializableDictionary<string, bool>
{
}
