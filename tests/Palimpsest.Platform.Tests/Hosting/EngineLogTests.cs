using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Tests.Storage;

namespace Palimpsest.Platform.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class EngineLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Lines_are_appended_to_the_log_file_across_runs()
    {
        string path = folder["logs/palimpsest.log"];
        using (var first = new EngineLog(path, toConsole: false))
            first.Write("DLCManager : Updating sphere Moyen Âge");
        using (var second = new EngineLog(path, toConsole: false))
        {
            second.Write("Could not load /data/DLCs/DLCData.json");
            second.Write("");
        }

        Assert.Equal(
            ["DLCManager : Updating sphere Moyen Âge", "Could not load /data/DLCs/DLCData.json", ""],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_grown_past_its_limit_is_kept_aside_when_the_next_run_opens_it()
    {
        string path = folder["logs/palimpsest.log"];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, new string('x', (int)EngineLog.MaxFileBytes + 1));
        File.WriteAllText(path + ".1", "older");
        using (var log = new EngineLog(path, toConsole: false))
            log.Write("Scene loaded: Start");

        Assert.Equal(["Scene loaded: Start"], File.ReadAllLines(path));
        Assert.Equal(EngineLog.MaxFileBytes + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void Lines_go_to_standard_output_as_they_are_and_to_listeners()
    {
        var heard = new List<string>();
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            using var log = new EngineLog(null);
            log.LineWritten += heard.Add;
            log.Write("Download size = 12.5Mb");
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal("Download size = 12.5Mb" + Environment.NewLine, output.ToString());
        Assert.Equal(["Download size = 12.5Mb"], heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_detail_the_console_gets_only_the_lines_for_the_user_and_the_file_gets_every_line(bool detail)
    {
        var path = Path.Combine(folder.Path, "logs", "palimpsest.log");
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        try
        {
            using var log = new EngineLog(path, toConsole: true, consoleDetail: detail);
            log.Write("Scene loaded: Home");
            log.WriteForUser("Embedded content server on http://127.0.0.1:5080/");
        }
        finally
        {
            Console.SetOut(previous);
        }

        var forUser = "Embedded content server on http://127.0.0.1:5080/" + Environment.NewLine;
        Assert.Equal(detail ? "Scene loaded: Home" + Environment.NewLine + forUser : forUser, output.ToString());
        Assert.Equal(["Scene loaded: Home", "Embedded content server on http://127.0.0.1:5080/"], File.ReadAllLines(path));
    }

    [Fact]
    public void Only_the_most_recent_lines_are_kept_in_memory()
    {
        using var log = new EngineLog(null, toConsole: false);

        for (int i = 0; i < EngineLog.MaxKeptLines + 5; i++)
            log.Write($"line {i}");

        var lines = log.Lines;
        Assert.Equal(EngineLog.MaxKeptLines, lines.Count);
        Assert.Equal("line 5", lines[0]);
        Assert.Equal($"line {EngineLog.MaxKeptLines + 4}", lines[^1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_logging_goes_on()
    {
        string path = folder["logs"];
        Directory.CreateDirectory(path); // a folder where the file should be
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            using var log = new EngineLog(path, toConsole: false);
            log.Write("first");
            log.Write("second");

            Assert.Equal(["first", "second"], log.Lines);
        }
        finally
        {
            Console.SetError(previous);
        }

        string report = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, report);
    }

    [SmallDiskFact]
    public void A_disk_that_fills_up_ends_the_file_log_but_never_the_run_nor_its_end()
    {
        using var disk = Palimpsest.Testing.SmallDisk.Mount(1);
        var path = Path.Combine(disk.Path, "logs", "palimpsest.log");
        var log = new EngineLog(path, toConsole: false);
        log.Write("Scene loaded: Start");
        // the rest of the disk taken by something else
        try
        {
            File.WriteAllBytes(Path.Combine(disk.Path, "filler"), new byte[2 * 1024 * 1024]);
        }
        catch (IOException)
        {
        }

        var line = new string('x', 4096);
        for (var i = 0; i < 64; i++) log.Write(line);
        log.Dispose();

        Assert.Contains("Scene loaded: Start", log.Lines);
        Assert.Equal(line, log.Lines[^1]);
    }
}
