using System.Diagnostics;
using System.Text.Json;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Accessibility;

/// <summary>One run of the built app in its window on an Xvfb display of its own (1920 × 1080), inside a D-Bus session of
/// its own, read and driven over AT-SPI2 by read_app.py with pyatspi; what the reader found is the JSON of its last line.</summary>
internal static class AppReading
{
    public const string Python = "/usr/bin/python3";

    public static JsonElement Read(string folder, IEnumerable<object> plan, params string[] appArguments)
    {
        using var display = XvfbDisplay.Start();
        var start = new ProcessStartInfo(Find("dbus-run-session")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.Environment["DISPLAY"] = display.Name;
        // the session's own buses, never the desktop's; the accessibility bus's socket is named in the runtime folder
        // by display, so each run has a folder of its own
        start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        start.Environment.Remove("AT_SPI_BUS_ADDRESS");
        var runtime = Directory.CreateTempSubdirectory("palimpsest-reader-run-");
        start.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
        var app = Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll");
        foreach (var arg in new[] { "--", Python, Path.Combine(AppContext.BaseDirectory, "Accessibility", "read_app.py"),
                     JsonSerializer.Serialize(plan), "dotnet", app })
            start.ArgumentList.Add(arg);
        foreach (var arg in appArguments) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(240_000)) process.Kill(entireProcessTree: true);
        var last = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (last is null) throw new InvalidOperationException($"The reader printed no result.\n{output.Result}\n{errors.Result}");
        try { runtime.Delete(recursive: true); } catch (IOException) { }
        // kept beside the run's data, for reading a failure
        File.WriteAllText(Path.Combine(folder, "reader.json"), last);
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    /// <summary>A step that waits for a node, saves the tree under <paramref name="save"/> and does <paramref name="act"/>.</summary>
    public static object Step(string role, string name, string? save = null, object? act = null, double timeout = 30,
        string? description = null, bool focused = false) =>
        new Dictionary<string, object?>
        {
            ["find"] = new Dictionary<string, object?> { ["role"] = role, ["name"] = name, ["description"] = description, ["focused"] = focused }
                .Where(p => p.Value is not (null or false)).ToDictionary(p => p.Key, p => p.Value),
            ["save"] = save,
            ["act"] = act,
            ["timeout"] = timeout,
        }.Where(p => p.Value is not null).ToDictionary(p => p.Key, p => p.Value);

    public static object Listen(double seconds) => new Dictionary<string, double> { ["listen"] = seconds };

    /// <summary>Why the stack is missing, or null when a reader can run here.</summary>
    public static string? Unavailable
    {
        get
        {
            const string install = " (apt-get install at-spi2-core python3-pyatspi dbus-x11 xvfb)";
            if (Find("dbus-run-session") is null) return "dbus-run-session is not installed" + install;
            if (Find("Xvfb") is null) return "Xvfb is not installed" + install;
            if (!File.Exists("/usr/libexec/at-spi-bus-launcher")) return "at-spi2-core is not installed" + install;
            if (!Directory.Exists("/usr/lib/python3/dist-packages/pyatspi") || !File.Exists(Python))
                return "python3-pyatspi is not installed" + install;
            return null;
        }
    }

    /// <summary>Every node of a saved tree, depth first.</summary>
    public static IEnumerable<JsonElement> Nodes(JsonElement tree)
    {
        yield return tree;
        if (tree.TryGetProperty("children", out var children))
            foreach (var child in children.EnumerateArray())
                foreach (var node in Nodes(child)) yield return node;
    }

    public static (string, string) RoleAndName(JsonElement node) =>
        (node.GetProperty("role").GetString()!, node.GetProperty("name").GetString()!);

    public static IEnumerable<(string, string)> ChildrenOf(JsonElement node) =>
        node.TryGetProperty("children", out var children) ? children.EnumerateArray().Select(RoleAndName) : [];

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}

/// <summary>A fact read by a real screen-reader client: skipped where the stack is missing, unless CI requires it.</summary>
internal sealed class ReaderFactAttribute : FactAttribute
{
    public ReaderFactAttribute()
    {
        if (AppReading.Unavailable is { } reason && Environment.GetEnvironmentVariable("PALIMPSEST_REQUIRE_ATSPI") != "1") Skip = reason;
    }
}
