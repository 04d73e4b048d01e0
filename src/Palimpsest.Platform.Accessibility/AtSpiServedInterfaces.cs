using System.Text;

namespace Palimpsest.Platform.Accessibility;

/// <summary>What a node answers when a D-Bus client asks which interfaces it serves: their names only, since AT-SPI2
/// clients know their members.</summary>
internal static class AtSpiServedInterfaces
{
    public static ReadOnlyMemory<byte> For(AccessibleView node)
    {
        var xml = new StringBuilder();
        foreach (var face in AtSpiAccessible.Interfaces(node)) xml.Append("<interface name=\"").Append(face).Append("\"/>");
        xml.Append("<interface name=\"org.freedesktop.DBus.Properties\"/>");
        return Encoding.UTF8.GetBytes(xml.ToString());
    }
}
