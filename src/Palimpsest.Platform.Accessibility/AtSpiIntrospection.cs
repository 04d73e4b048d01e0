using System.Text;

namespace Palimpsest.Platform.Accessibility;

/// <summary>The introspection data of a node: the interfaces it serves, by name (clients of AT-SPI2 know their members).</summary>
internal static class AtSpiIntrospection
{
    public static ReadOnlyMemory<byte> For(AccessibleView node)
    {
        var xml = new StringBuilder();
        foreach (var face in AtSpiAccessible.Interfaces(node)) xml.Append("<interface name=\"").Append(face).Append("\"/>");
        xml.Append("<interface name=\"org.freedesktop.DBus.Properties\"/>");
        return Encoding.UTF8.GetBytes(xml.ToString());
    }
}
