namespace Palimpsest.Platform.Devices;

/// <summary>A recorded sensor trace that cannot be read, with the line that is wrong (0 for the file as a whole).</summary>
public sealed class SensorTraceException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
