using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Accessible: the tree, roles, names and states.</summary>
internal static class AtSpiAccessible
{
    public static bool Handle(AtSpiCall call)
    {
        var node = call.Node;
        switch (call.Member)
        {
            case "GetChildAtIndex":
            {
                var index = call.Body.ReadInt32();
                if (index >= 0 && index < node.ChildIds.Length) call.ReplyReference(node.ChildIds[index]);
                else call.ReplyNull();
                return true;
            }
            case "GetChildren":
                call.Reply("a(so)", (ref MessageWriter w) =>
                {
                    var start = w.WriteArrayStart(DBusType.Struct);
                    foreach (var id in node.ChildIds) call.WriteReference(ref w, id);
                    w.WriteArrayEnd(start);
                });
                return true;
            case "GetIndexInParent":
                call.Reply(call.Tree.Snapshot.IndexInParent(node));
                return true;
            case "GetRelationSet":
                call.Reply("a(ua(so))", (ref MessageWriter w) => w.WriteArrayEnd(w.WriteArrayStart(DBusType.Struct)));
                return true;
            case "GetRole":
                call.Reply(AtSpiMapping.Role(node.Role));
                return true;
            case "GetRoleName":
                call.Reply(AtSpiMapping.RoleName(node.Role));
                return true;
            case "GetLocalizedRoleName":
                call.Reply(AtSpiMapping.LocalizedRoleName(node.Role));
                return true;
            case "GetState":
                call.Reply("au", (ref MessageWriter w) => w.WriteArray(AtSpiMapping.StateSet(node)));
                return true;
            case "GetAttributes":
                call.Reply("a{ss}", (ref MessageWriter w) =>
                {
                    var start = w.WriteDictionaryStart();
                    w.WriteDictionaryEntryStart();
                    w.WriteString("toolkit");
                    w.WriteString(call.Bridge.ToolkitName);
                    w.WriteDictionaryEnd(start);
                });
                return true;
            case "GetApplication":
                call.ReplyReference(AccessibleSnapshot.ApplicationId);
                return true;
            case "GetInterfaces":
                call.Reply("as", (ref MessageWriter w) => w.WriteArray(Interfaces(node).ToArray()));
                return true;
            default:
                return false;
        }
    }

    public static IEnumerable<string> Interfaces(AccessibleView node)
    {
        yield return AtSpiNames.Accessible;
        if (node.Id == AccessibleSnapshot.ApplicationId)
        {
            yield return AtSpiNames.Application;
            yield break;
        }
        yield return AtSpiNames.Component;
        if (node.Actions.Length > 0) yield return AtSpiNames.Action;
        if (node.Range is not null) yield return AtSpiNames.Value;
        if (HasText(node)) yield return AtSpiNames.Text;
    }

    public static bool HasText(AccessibleView node) =>
        node.Text is not null || node.Role is AccessibleRole.Label or AccessibleRole.Notification;

    /// <summary>The properties of the Accessible interface, for Get and GetAll.</summary>
    public static VariantValue? Property(AtSpiCall call, string name) => name switch
    {
        "Name" => VariantValue.String(call.Node.Name),
        "Description" => VariantValue.String(call.Node.Description),
        "Parent" => call.Node.ParentId < 0
            ? AtSpiWriting.Reference(call.Bridge.DesktopBus, call.Bridge.DesktopPath)
            : AtSpiWriting.Reference(call.Bus, AtSpiTree.PathOf(call.Node.ParentId)),
        "ChildCount" => VariantValue.Int32(call.Node.ChildIds.Length),
        "Locale" => VariantValue.String("fr_FR.UTF-8"),
        "AccessibleId" => VariantValue.String(call.Node.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        "HelpText" => VariantValue.String(""),
        _ => (VariantValue?)null,
    };

    public static readonly string[] PropertyNames = ["Name", "Description", "Parent", "ChildCount", "Locale", "AccessibleId", "HelpText"];
}
