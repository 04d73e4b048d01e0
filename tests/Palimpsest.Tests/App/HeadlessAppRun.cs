using System.Diagnostics;
using Palimpsest.App;

namespace Palimpsest.Tests.App;

/// <summary>The built app started as its own process for a few headless frames on Home, with one option's variable set or
/// cleared, for the tests of how the command line and its variables are read.</summary>
internal static class HeadlessAppRun
{
    public static (int ExitCode, string Output, string Error) Run(string folder, string[] arguments, string variableName, string? variable)
    {
        Directory.CreateDirectory(folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"));
        foreach (var a in new[] { "--headless", "--frames", "3", "--scene", AppScenes.Home, "--data-dir", Path.Combine(folder, "data"),
                     "--cache-dir", Path.Combine(folder, "cache") }.Concat(arguments))
            start.ArgumentList.Add(a);
        start.Environment.Remove(variableName);
        if (variable is not null) start.Environment[variableName] = variable;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not end:\n" + output.Result + stderr.Result);
        }
        return (process.ExitCode, output.Result, stderr.Result);
    }
}
