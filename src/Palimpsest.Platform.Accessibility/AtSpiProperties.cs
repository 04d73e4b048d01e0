using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.freedesktop.DBus.Properties on a node: Get, GetAll and the two properties that may be set.</summary>
internal static class AtSpiProperties
{
    public static bool Handle(AtSpiCall call)
    {
        var reader = call.Body;
        switch (call.Member)
        {
            case "Get":
            {
                var (face, name) = (reader.ReadString(), reader.ReadString());
                if (Read(call, face, name) is { } value) call.Reply("v", (ref MessageWriter w) => w.WriteVariant(value));
                else call.ReplyInvalid($"No property {name} on {face}.");
                return true;
            }
            case "GetAll":
            {
                var face = reader.ReadString();
                call.Reply("a{sv}", (ref MessageWriter w) =>
                {
                    var start = w.WriteDictionaryStart();
                    foreach (var name in Names(call, face))
                    {
                        if (Read(call, face, name) is not { } value) continue;
                        w.WriteDictionaryEntryStart();
                        w.WriteString(name);
                        w.WriteVariant(value);
                    }
                    w.WriteDictionaryEnd(start);
                });
                return true;
            }
            case "Set":
            {
                var (face, name, value) = (reader.ReadString(), reader.ReadString(), reader.ReadVariantValue());
                if (Write(call, face, name, value)) call.ReplyNothing();
                else call.Context.ReplyError("org.freedesktop.DBus.Error.PropertyReadOnly", $"{face}.{name} cannot be set.");
                return true;
            }
            default:
                return false;
        }
    }

    private static bool Write(AtSpiCall call, string face, string name, VariantValue value)
    {
        if (face == AtSpiNames.Application && name == "Id" && call.Node.Id == AccessibleSnapshot.ApplicationId
            && value.Type == VariantValueType.Int32)
        {
            call.Bridge.ApplicationId = value.GetInt32();
            return true;
        }
        return face == AtSpiNames.Value && AtSpiValue.Set(call, name, value);
    }

    private static bool Serves(AtSpiCall call, string face) => AtSpiAccessible.Interfaces(call.Node).Contains(face);

    private static VariantValue? Read(AtSpiCall call, string face, string name) => !Serves(call, face) ? null : face switch
    {
        AtSpiNames.Accessible => AtSpiAccessible.Property(call, name),
        AtSpiNames.Application => AtSpiApplication.Property(call, name),
        AtSpiNames.Action => AtSpiAction.Property(call, name),
        AtSpiNames.Value => AtSpiValue.Property(call, name),
        AtSpiNames.Text => AtSpiText.Property(call, name),
        _ => null,
    };

    private static string[] Names(AtSpiCall call, string face) => face switch
    {
        AtSpiNames.Accessible => AtSpiAccessible.PropertyNames,
        AtSpiNames.Application => AtSpiApplication.PropertyNames,
        AtSpiNames.Action => AtSpiAction.PropertyNames,
        AtSpiNames.Value => AtSpiValue.PropertyNames,
        AtSpiNames.Text => AtSpiText.PropertyNames,
        _ => [],
    };
}
