using System.Diagnostics;
using System.Text.Json;

namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>One run of the demo app read by pyatspi inside its own D-Bus session (and an X server when there is one), shared
/// by the tests of <see cref="ScreenReaderTests"/>.</summary>
public sealed class DemoReading
{
    private readonly Lazy<JsonElement> result = new(Read);

    public JsonElement Result => result.Value;

    private static JsonElement Read()
    {
        var folder = AppContext.BaseDirectory;
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (AtSpiTools.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x720x24", AtSpiTools.DbusRunSession! }) start.ArgumentList.Add(arg);
        }
        else
        {
            start.FileName = AtSpiTools.DbusRunSession!;
        }
        foreach (var arg in new[] { "--", AtSpiTools.Python, Path.Combine(folder, "read_demo.py"), "dotnet",
                     Path.Combine(folder, "Palimpsest.AtSpiDemo.dll") })
            start.ArgumentList.Add(arg);
        // the session's own bus, never the desktop's
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        start.Environment.Remove("AT_SPI_BUS_ADDRESS");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000)) process.Kill(entireProcessTree: true);
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (last is null) throw new InvalidOperationException($"The reader printed no result.\n{output}\n{errors.Result}");
        return JsonDocument.Parse(last).RootElement.Clone();
    }
}
