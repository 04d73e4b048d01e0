using System.Diagnostics;
using System.Globalization;
using Palimpsest.App;

namespace Palimpsest.Tests.E2e;

/// <summary>Two runs of the built app on one data folder, as two real processes.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    public SecondInstanceTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private Process Start(string dataDir, int frames)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"), "--headless", "--scene", AppScenes.Home,
                     "--data-dir", dataDir, "--cache-dir", Path.Combine(folder, "cache"), "--frames", frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>A first run that goes on until it is killed, returned once its first scene is loaded (the lock is taken before).</summary>
    private Process StartFirst(string dataDir)
    {
        var first = Start(dataDir, int.MaxValue);
        var line = first.StandardOutput.ReadLineAsync();
        while (line.Wait(60_000) && line.Result is { } text && !text.StartsWith("Scene loaded: ", StringComparison.Ordinal))
            line = first.StandardOutput.ReadLineAsync();
        Assert.False(first.HasExited, "the first run ended before it had loaded its scene");
        // keep draining its output so that it never blocks on a full pipe
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        return first;
    }

    private (int ExitCode, string Output, string Error) Run(string dataDir)
    {
        using var process = Start(dataDir, 5);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end:\n" + output.Result + error.Result);
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    private static void Kill(Process process)
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    [Fact]
    public void A_second_run_on_the_same_data_folder_says_so_and_exits_with_3_and_another_folder_runs_beside()
    {
        using var first = StartFirst("data");
        try
        {
            var (code, output, error) = Run(Path.Combine(folder, "data") + "/");
            Assert.Equal(DataFolderLock.HeldExitCode, code);
            Assert.Equal($"Palimpsest is already running with the data folder {Path.Combine(folder, "data")}", error.TrimEnd());
            Assert.Equal("", output); // the engine, which logs every step to the console, never started

            var beside = Run("other");
            Assert.True(beside.ExitCode == 0, $"a run on another data folder exited with {beside.ExitCode}:\n{beside.Output}{beside.Error}");
            Assert.False(first.HasExited);
        }
        finally
        {
            Kill(first);
        }
    }

    [Fact]
    public void A_killed_run_leaves_no_lock_behind()
    {
        using (var first = StartFirst("data")) Kill(first);
        Assert.True(File.Exists(Path.Combine(folder, "data", DataFolderLock.FileName)));

        var (code, output, error) = Run("data");
        Assert.True(code == 0, $"the run after a killed one exited with {code}:\n{output}{error}");
    }
}
