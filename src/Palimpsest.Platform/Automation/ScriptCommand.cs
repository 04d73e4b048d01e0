namespace Palimpsest.Platform.Automation;

/// <summary>One line of an automation script: the command word, its arguments and where it stood.</summary>
public sealed record ScriptCommand(int Line, string Name, IReadOnlyList<string> Arguments)
{
    public string Arg(int index) => index < Arguments.Count ? Arguments[index] : throw new ScriptException(Line, $"{Name}: missing argument {index + 1}");

    public float Number(int index)
    {
        var text = Arg(index);
        return float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new ScriptException(Line, $"{Name}: \"{text}\" is not a number");
    }

    public bool Flag(int index) => Arg(index) switch
    {
        "true" => true,
        "false" => false,
        var other => throw new ScriptException(Line, $"{Name}: \"{other}\" is neither true nor false"),
    };
}

/// <summary>A script that cannot be parsed or an expectation that failed, with the line it happened on.</summary>
public sealed class ScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
