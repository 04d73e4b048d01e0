using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>The composite values AT-SPI2 sends: object references, lists of them, state sets.</summary>
internal static class AtSpiWriting
{
    /// <summary>An object reference (so): the bus name that serves it and its path.</summary>
    public static void WriteReference(this ref MessageWriter writer, string bus, string path)
    {
        writer.WriteStructureStart();
        writer.WriteString(bus);
        writer.WriteObjectPath(path);
    }

    public static VariantValue Reference(string bus, string path) =>
        VariantValue.Struct(VariantValue.String(bus), VariantValue.ObjectPath(new ObjectPath(path)));

    public static void WriteEmptyProperties(this ref MessageWriter writer)
    {
        var start = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(start);
    }
}
