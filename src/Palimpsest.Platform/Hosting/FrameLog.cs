using System.Globalization;

namespace Palimpsest.Platform.Hosting;

/// <summary>A line per drawn frame (its start and length in milliseconds, the active scene, the marks made during it) written
/// to a file, so that a benchmark can find the long frames of a scene change in a real window.</summary>
/// <remarks>The host hands in the times; the engine reads no clock for it. Marks name moments the frame alone does not show,
/// such as the start of a fade.</remarks>
public sealed class FrameLog : IFrameSystem, IDisposable
{
    public const string Header = "frame\tstart_ms\tms\tscene\tmarks";

    private readonly StreamWriter writer;
    private readonly List<string> marks = new();
    private int frames;

    public FrameLog(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        writer = new StreamWriter(path, append: false);
        writer.WriteLine(Header);
    }

    /// <summary>Notes a moment on the frame now running; nothing when the run keeps no frame log.</summary>
    public static void Mark(Engine engine, string text) => engine.GetSystem<FrameLog>()?.marks.Add(text);

    /// <summary>Writes the frame that started at <paramref name="startMs"/> and lasted <paramref name="ms"/>, with its marks.</summary>
    public void Record(double startMs, double ms, string scene)
    {
        writer.WriteLine(string.Join('\t', frames.ToString(CultureInfo.InvariantCulture), startMs.ToString("F2", CultureInfo.InvariantCulture),
            ms.ToString("F2", CultureInfo.InvariantCulture), scene, string.Join(';', marks)));
        marks.Clear();
        frames++;
    }

    public void Dispose() => writer.Dispose();
}
