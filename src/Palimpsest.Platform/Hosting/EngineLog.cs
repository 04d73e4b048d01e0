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

    private readonly object _gate = new();
    private readonly string? _logFilePath;
    private readonly bool _toConsole;
    private readonly bool _consoleDetail;
    private readonly string[] _kept = new string[MaxKeptLines];
    private int _keptStart;
    private int _keptCount;
    private StreamWriter? _file;
    private bool _fileFailed;
    private bool _disposed;

    /// <param name="logFilePath">The file to append to, created with its folder on the first line; null for none.</param>
    /// <param name="toConsole">Whether lines also go to standard output.</param>
    /// <param name="consoleDetail">Whether every line goes there, or only those for the user.</param>
    public EngineLog(string? logFilePath, bool toConsole = true, bool consoleDetail = true)
    {
        _logFilePath = string.IsNullOrEmpty(logFilePath) ? null : Path.GetFullPath(logFilePath);
        _toConsole = toConsole;
        _consoleDetail = consoleDetail;
    }

    /// <summary>Raised after each line has been written.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The lines written during this run, oldest first, up to the last <see cref="MaxKeptLines"/>.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                var lines = new string[_keptCount];
                for (int i = 0; i < _keptCount; i++)
                    lines[i] = _kept[(_keptStart + i) % MaxKeptLines];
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
        lock (_gate)
        {
            Keep(line);
            if (_toConsole && (forUser || _consoleDetail))
                Console.Out.WriteLine(line);
            WriteToFile(line);
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            CloseFile();
            if (_toConsole)
                Console.Out.Flush();
        }
    }

    private void Keep(string line)
    {
        if (_keptCount < MaxKeptLines)
        {
            _kept[(_keptStart + _keptCount) % MaxKeptLines] = line;
            _keptCount++;
        }
        else
        {
            _kept[_keptStart] = line;
            _keptStart = (_keptStart + 1) % MaxKeptLines;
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
        if (_logFilePath is null || _fileFailed || _disposed)
            return;
        try
        {
            if (_file is null)
            {
                string? folder = Path.GetDirectoryName(_logFilePath);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                RollOverIfLarge(_logFilePath);
                var stream = new FileStream(_logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
            }
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Reported once; the run goes on logging to standard output only.
            _fileFailed = true;
            CloseFile();
            Console.Error.WriteLine($"Engine log: cannot write {_logFilePath} ({e.Message}); logging to standard output only.");
        }
    }

    /// <summary>Closes the file; closing flushes what the writer holds, which fails again on a full disk, and the lines it
    /// held are given up rather than the run.</summary>
    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        _file = null;
    }
}
