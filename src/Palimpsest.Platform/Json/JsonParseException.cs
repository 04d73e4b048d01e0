namespace Palimpsest.Platform.Json;

/// <summary>Raised when a text is not valid JSON, with the line and column of the first fault.</summary>
public sealed class JsonParseException : Exception
{
    public JsonParseException(string message, long line, long column, Exception? inner = null)
        : base(message, inner)
    {
        Line = line;
        Column = column;
    }

    /// <summary>1-based line of the fault.</summary>
    public long Line { get; }

    /// <summary>1-based byte position of the fault within its line.</summary>
    public long Column { get; }
}
