namespace Palimpsest.Platform.Accessibility;

/// <summary>The bus names, paths and interfaces of the AT-SPI2 protocol.</summary>
internal static class AtSpiNames
{
    public const string BusService = "org.a11y.Bus";
    public const string BusPath = "/org/a11y/bus";
    public const string BusInterface = "org.a11y.Bus";

    public const string Registry = "org.a11y.atspi.Registry";
    public const string RegistryPath = "/org/a11y/atspi/registry";
    public const string RegistryInterface = "org.a11y.atspi.Registry";
    public const string RootPath = "/org/a11y/atspi/accessible/root";
    public const string AccessiblePrefix = "/org/a11y/atspi/accessible";
    public const string NullPath = "/org/a11y/atspi/null";

    public const string Socket = "org.a11y.atspi.Socket";
    public const string Accessible = "org.a11y.atspi.Accessible";
    public const string Application = "org.a11y.atspi.Application";
    public const string Component = "org.a11y.atspi.Component";
    public const string Action = "org.a11y.atspi.Action";
    public const string Value = "org.a11y.atspi.Value";
    public const string Text = "org.a11y.atspi.Text";
    public const string Properties = "org.freedesktop.DBus.Properties";

    public const string ObjectEvents = "org.a11y.atspi.Event.Object";
    public const string WindowEvents = "org.a11y.atspi.Event.Window";
    public const string FocusEvents = "org.a11y.atspi.Event.Focus";
    public const string EventSignature = "siiva{sv}";

    public const string Version = "2.1";
}
