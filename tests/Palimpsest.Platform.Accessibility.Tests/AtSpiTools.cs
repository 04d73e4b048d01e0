namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>What a run with a real screen-reader client needs: a D-Bus session, Debian's at-spi2-core and pyatspi.</summary>
internal static class AtSpiTools
{
    public const string Python = "/usr/bin/python3";

    public static string? DbusRunSession => Find("dbus-run-session");

    public static string? XvfbRun => Find("xvfb-run");

    public static bool Required => Environment.GetEnvironmentVariable("PALIMPSEST_REQUIRE_ATSPI") == "1";

    public static string? Unavailable
    {
        get
        {
            const string install = " (apt-get install at-spi2-core python3-pyatspi dbus-x11)";
            if (DbusRunSession is null) return "dbus-run-session is not installed" + install;
            if (!File.Exists("/usr/libexec/at-spi-bus-launcher")) return "at-spi2-core is not installed" + install;
            if (!Directory.Exists("/usr/lib/python3/dist-packages/pyatspi") || !File.Exists(Python))
                return "python3-pyatspi is not installed" + install;
            return null;
        }
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}

/// <summary>A fact that needs a real AT-SPI2 stack: skipped with the reason where it is missing, unless CI requires it.</summary>
internal sealed class AtSpiFactAttribute : FactAttribute
{
    public AtSpiFactAttribute()
    {
        if (AtSpiTools.Unavailable is { } reason && !AtSpiTools.Required) Skip = reason;
    }
}
