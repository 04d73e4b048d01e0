using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Action: the node's actions, done on the app's main thread at its next frame.</summary>
internal static class AtSpiAction
{
    public static bool Handle(AtSpiCall call)
    {
        var actions = call.Node.Actions;
        switch (call.Member)
        {
            case "GetName":
                call.Reply(At(call, actions)?.Name ?? "");
                return true;
            case "GetLocalizedName":
            case "GetDescription":
                call.Reply(At(call, actions)?.Description ?? "");
                return true;
            case "GetKeyBinding":
                call.Reply("");
                return true;
            case "GetActions":
                call.Reply("a(sss)", (ref MessageWriter w) =>
                {
                    var start = w.WriteArrayStart(DBusType.Struct);
                    foreach (var action in actions)
                    {
                        w.WriteStructureStart();
                        w.WriteString(action.Name);
                        w.WriteString(action.Description);
                        w.WriteString("");
                    }
                    w.WriteArrayEnd(start);
                });
                return true;
            case "DoAction":
            {
                var index = call.Body.ReadInt32();
                var possible = index >= 0 && index < actions.Length && call.Node.Has(AccessibleStates.Enabled);
                if (possible) call.Bridge.Requests.DoAction(call.Node.Id, index);
                call.Reply(possible);
                return true;
            }
            default:
                return false;
        }
    }

    private static AccessibleActionView? At(AtSpiCall call, System.Collections.Immutable.ImmutableArray<AccessibleActionView> actions)
    {
        var index = call.Body.ReadInt32();
        return index >= 0 && index < actions.Length ? actions[index] : null;
    }

    public static VariantValue? Property(AtSpiCall call, string name) =>
        name == "NActions" ? VariantValue.Int32(call.Node.Actions.Length) : (VariantValue?)null;

    public static readonly string[] PropertyNames = ["NActions"];
}
