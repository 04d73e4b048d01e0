using System.Text;

namespace Palimpsest.Platform.Automation;

/// <summary>Reads automation scripts: one command a line, arguments split on blanks, "double quotes" around arguments with blanks, # comments.</summary>
public static class ScriptParser
{
    public static readonly IReadOnlySet<string> Commands = new HashSet<string>(StringComparer.Ordinal)
    {
        "wait", "wait-scene", "wait-active", "wait-inactive", "wait-text", "click", "tap", "drag", "move", "key", "focus",
        "expect-text", "expect-active", "expect-scene", "screenshot", "dump", "quit", "grant", "deny",
    };

    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var words = Split(line, i + 1);
            var name = words[0];
            if (!Commands.Contains(name) && !DeviceSteps.Commands.Contains(name) && !ArSteps.Commands.Contains(name)) throw new ScriptException(i + 1, $"unknown command \"{name}\"");
            commands.Add(new ScriptCommand(i + 1, name, words.Skip(1).ToList()));
        }
        return commands;
    }

    private static List<string> Split(string line, int lineNumber)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var quoted = false;
        var inWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') { current.Append(line[++i]); continue; }
                if (c == '"') { quoted = false; continue; }
                current.Append(c);
                continue;
            }
            if (c == '"') { quoted = true; inWord = true; continue; }
            if (char.IsWhiteSpace(c))
            {
                if (inWord) { words.Add(current.ToString()); current.Clear(); inWord = false; }
                continue;
            }
            current.Append(c);
            inWord = true;
        }
        if (quoted) throw new ScriptException(lineNumber, "a quote is not closed");
        if (inWord) words.Add(current.ToString());
        return words;
    }
}
