using System.Text;

namespace Palimpsest.Pack.Authoring;

/// <summary>Whether a title can name the folder the app keeps an entry's files in. The rule is the app's own (its update
/// planner skips an entry whose title breaks it), taken with the characters every system the app runs on refuses in a file
/// name, since one pack serves them all.</summary>
public static class FolderTitle
{
    /// <summary>The longest file name the systems take, in bytes of UTF-8.</summary>
    public const int MaxNameBytes = 255;

    // Windows' list: what Path.GetInvalidFileNameChars gives there; on Linux and macOS it gives only NUL and "/".
    private static readonly char[] Refused =
        ['/', '\\', '\0', '<', '>', ':', '"', '|', '?', '*', .. Enumerable.Range(1, 31).Select(c => (char)c)];

    /// <summary>Why the app would refuse the title as a folder name, or null when it takes it.</summary>
    public static string? Problem(string title)
    {
        if (title.Length == 0 || title is "." or "..")
            return "a title must name one folder: not empty, not \".\" or \"..\"";
        var bad = title.IndexOfAny(Refused);
        if (bad >= 0)
            return $"the character {Shown(title[bad])} cannot stand in a folder name on every system the app runs on";
        var bytes = Encoding.UTF8.GetByteCount(title);
        return bytes > MaxNameBytes ? $"a title of {bytes} bytes is longer than a folder name may be ({MaxNameBytes})" : null;
    }

    private static string Shown(char c) => c < ' ' ? $"U+{(int)c:X4}" : $"\"{c}\"";
}
