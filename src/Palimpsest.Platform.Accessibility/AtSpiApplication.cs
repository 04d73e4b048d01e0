using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Application, on the root only.</summary>
internal static class AtSpiApplication
{
    public static bool Handle(AtSpiCall call)
    {
        switch (call.Member)
        {
            case "GetLocale":
                call.Reply("fr_FR.UTF-8");
                return true;
            case "GetApplicationBusAddress":
                call.Reply("");
                return true;
            default:
                return false;
        }
    }

    public static VariantValue? Property(AtSpiCall call, string name) => name switch
    {
        "ToolkitName" => VariantValue.String(call.Bridge.ToolkitName),
        "Version" => VariantValue.String(call.Bridge.ToolkitVersion),
        "AtspiVersion" => VariantValue.String(AtSpiNames.Version),
        "Id" => VariantValue.Int32(call.Bridge.ApplicationId),
        _ => (VariantValue?)null,
    };

    public static readonly string[] PropertyNames = ["ToolkitName", "Version", "AtspiVersion", "Id"];
}
