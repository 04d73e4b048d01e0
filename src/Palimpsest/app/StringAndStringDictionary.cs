namespace Palimpsest.App;

/// <summary>Text to text: the response cache and its fetch times.</summary>
public sealed class StringAndStringDictionary : SerializableDictionary<string, string>
{
}
