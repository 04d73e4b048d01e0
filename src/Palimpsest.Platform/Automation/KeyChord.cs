using Palimpsest.Platform.Input;

namespace Palimpsest.Platform.Automation;

/// <summary>A script's key with its modifiers, "Shift+Tab" or "Ctrl+Alt+F": the modifiers are held while the last key goes down.</summary>
internal static class KeyChord
{
    /// <summary>The keys to hold, the pressed one last; null when a name is not a key.</summary>
    public static List<Key>? Parse(string text)
    {
        var keys = new List<Key>();
        foreach (var name in text.Split('+'))
        {
            if (Modifier(name) is { } modifier) keys.Add(modifier);
            else if (!int.TryParse(name, out _) && Enum.TryParse<Key>(name, ignoreCase: true, out var key)) keys.Add(key);
            else return null;
        }
        return keys;
    }

    private static Key? Modifier(string name) => name.ToLowerInvariant() switch
    {
        "shift" => Key.LeftShift,
        "ctrl" or "control" => Key.LeftControl,
        "alt" => Key.LeftAlt,
        _ => null,
    };
}
