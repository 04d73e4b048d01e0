namespace Palimpsest.Platform.Accessibility;

/// <summary>Where the AT-SPI2 bridge finds its buses, and how it names the app's toolkit.</summary>
public sealed record AtSpiBridgeOptions
{
    /// <summary>The session bus, where the accessibility bus is asked for; null when the desktop has none.</summary>
    public string? SessionBusAddress { get; init; } = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    /// <summary>The accessibility bus itself, when the environment gives it (it then wins over the session bus).</summary>
    public string? AccessibilityBusAddress { get; init; } = Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS");

    public string ToolkitName { get; init; } = "Palimpsest";

    public string ToolkitVersion { get; init; } = "1.0";

    /// <summary>How long connecting and registering may take before the bridge gives up. Nothing waits for it, and the
    /// registry of a loaded machine may take many seconds to start on first use, so it is long.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(60);
}
