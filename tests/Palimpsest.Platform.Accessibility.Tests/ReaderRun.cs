using System.Diagnostics;
using System.Text.Json;

namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>One run of an app read by a pyatspi script inside its own D-Bus session (and an X server when there is one);
/// the script prints what it found as a JSON object on its last line.</summary>
public abstract class ReaderRun
{
    /// <summary>The readers' tests run one after the other: two xvfb-run -a at once may pick the same display.</summary>
    public const string Collection = "AT-SPI readers";

    private readonly Lazy<JsonElement> result;

    protected ReaderRun(string script, string app) => result = new(() => Read(script, app));

    public JsonElement Result => result.Value;

    private static JsonElement Read(string script, string app)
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
        foreach (var arg in new[] { "--", AtSpiTools.Python, Path.Combine(folder, script), "dotnet", Path.Combine(folder, app) })
            start.ArgumentList.Add(arg);
        // the session's own bus, never the desktop's; the accessibility bus's socket is named in the runtime folder by
        // display, and the window tests beside these run displays of their own, so each run has a folder of its own
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        start.Environment.Remove("AT_SPI_BUS_ADDRESS");
        var runtime = Directory.CreateTempSubdirectory("palimpsest-reader-run-");
        start.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(300_000)) process.Kill(entireProcessTree: true);
        try { runtime.Delete(recursive: true); } catch (IOException) { }
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (last is null) throw new InvalidOperationException($"The reader printed no result.\n{output}\n{errors.Result}");
        return JsonDocument.Parse(last).RootElement.Clone();
    }
}

/// <summary>The demo app (two buttons, a slider, a label), shared by <see cref="ScreenReaderTests"/>.</summary>
public sealed class DemoReading() : ReaderRun("read_demo.py", "Palimpsest.AtSpiDemo.dll");

/// <summary>The app's Start scene through the UI mirror, shared by <see cref="StartSceneReaderTests"/>.</summary>
public sealed class StartReading() : ReaderRun("read_start.py", "Palimpsest.AtSpiStart.dll");
