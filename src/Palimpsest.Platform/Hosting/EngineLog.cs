using System.Text;

namespace Palimpsest.Platform.Hosting;

/// <summary>
/// The engine log: plain lines appended to a log file and written to standard output, with the lines of this run
/// kept in memory so tests can read what was logged. Without console detail, standard output gets only the lines for the
/// person running the app (<see cref="WriteForUser"/>: warnings, failures, where the embedded server listens).
/// </summary>
public sealed class EngineLog : IDisposable
{
    /// <summary>How many of the most recent lines <see cref="Lines"/> keeps.</summary>
    public const int MaxKeptLines = 10_000;

    /// <summary>A log file that has grown past this when a run opens it is kept beside it with ".1" appended (replacing the older one),
    /// so that logs of past runs take at most about twice this on disk.</summary>
    public const long MaxFileBytes = 4_000_000;

    private readonly object gate = new();
    private readonly string? logFilePath;
    private readonly bool toConsole;
    private readonly bool consoleDetail;
    private readonly string[] kept = new string[MaxKeptLines];
    private int keptStart;
    private int keptCount;
    private StreamWriter? file;
    private bool fileFailed;
    private bool disposed;

    /// <param name="logFilePath">The file to append to, created with its folder on the first line; null for none.</param>
    /// <param name="toConsole">Whether lines also go to standard output.</param>
    /// <param name="consoleDetail">Whether every line goes there, or only those for the user.</param>
    public EngineLog(string? logFilePath, bool toConsole = true, bool consoleDetail = true)
    {
        this.logFilePath = string.IsNullOrEmpty(logFilePath) ? null : Path.GetFullPath(logFilePath);
        this.toConsole = toConsole;
        this.consoleDetail = consoleDetail;
    }

    /// <summary>Raised after each line has been written.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The lines written during this run, oldest first, up to the last <see cref="MaxKeptLines"/>.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new string[keptCount];
                for (int i = 0; i < keptCount; i++)
                    lines[i] = kept[(keptStart + i) % MaxKeptLines];
                return lines;
            }
        }
    }

    /// <summary>A line of the run's detail: to the file, and to the console only with console detail.</summary>
    public void Write(string line) => Write(line, forUser: false);

    /// <summary>A line the person running the app needs to see on the console whatever the detail: a warning, a failure, an
    /// address to reach.</summary>
    public void WriteForUser(string line) => Write(line, forUser: true);

    private void Write(string line, bool forUser)
    {
        line ??= string.Empty;
        lock (gate)
        {
            Keep(line);
            if (toConsole && (forUser || consoleDetail))
                Console.Out.WriteLine(line);
            WriteToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            CloseFile();
            if (toConsole)
                Console.Out.Flush();
        }
    }

    private void Keep(string line)
    {
        if (keptCount < MaxKeptLines)
        {
            kept[(keptStart + keptCount) % MaxKeptLines] = line;
            keptCount++;
        }
        else
        {
            kept[keptStart] = line;
            keptStart = (keptStart + 1) % MaxKeptLines;
        }
    }

    private static void RollOverIfLarge(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxFileBytes)
            File.Move(path, path + ".1", overwrite: true);
    }

    private void WriteToFile(string line)
    {
        if (logFilePath is null || fileFailed || disposed)
            return;
        try
        {
            if (file is null)
            {
                string? folder = Path.GetDirectoryName(logFilePath);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                RollOverIfLarge(logFilePath);
                var stream = new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            }
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported once; the run goes on logging to standard output only.
            fileFailed = true;
            CloseFile();
            Console.Error.WriteLine($"Engine log: cannot write {logFilePath} ({e.Message}); logging to standard output only.");
        }
    }

    /// <summary>Closes the file; closing flushes what the writer holds, which fails again on a full disk, and the lines it
    /// held are given up rather than the run.</summary>
    private void CloseFile()
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        file = null;
    }
}
