using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>The AT-SPI2 event signals, each sent from the path of the node it is about.</summary>
internal readonly struct AtSpiEvents
{
    private const int LivePolite = 1;
    private const int LiveAssertive = 2;
    private readonly DBusConnection bus;

    public AtSpiEvents(DBusConnection bus) => this.bus = bus;

    public void Tell(AtSpiTree tree, AccessibilityChange change)
    {
        var snapshot = tree.Snapshot;
        switch (change.Kind)
        {
            case AccessibilityChangeKind.ChildAdded or AccessibilityChangeKind.ChildRemoved:
                Send(change.NodeId, AtSpiNames.ObjectEvents, "ChildrenChanged",
                    change.Kind == AccessibilityChangeKind.ChildAdded ? "add" : "remove", change.Index, 0,
                    AtSpiWriting.Reference(bus.UniqueName ?? "", AtSpiTree.PathOf(change.ChildId)));
                break;
            case AccessibilityChangeKind.NameChanged:
                NameChanged(change.NodeId, change.Text);
                break;
            case AccessibilityChangeKind.DescriptionChanged:
                Send(change.NodeId, AtSpiNames.ObjectEvents, "PropertyChange", "accessible-description", 0, 0, VariantValue.String(change.Text));
                break;
            case AccessibilityChangeKind.ValueChanged when snapshot.Find(change.NodeId)?.Range is { } range:
                Send(change.NodeId, AtSpiNames.ObjectEvents, "PropertyChange", "accessible-value", 0, 0, VariantValue.Double(range.Current));
                break;
            case AccessibilityChangeKind.StateChanged:
                var name = AtSpiMapping.State(change.State).Name;
                if (name.Length > 0) StateChanged(change.NodeId, name, change.On);
                if (change.State == AccessibleStates.Active && snapshot.Find(change.NodeId) is { Role: AccessibleRole.Window } window)
                    Send(window.Id, AtSpiNames.WindowEvents, change.On ? "Activate" : "Deactivate", "", 0, 0, VariantValue.String(window.Name));
                break;
            case AccessibilityChangeKind.FocusMoved:
                Send(change.NodeId, AtSpiNames.FocusEvents, "Focus", "", 0, 0, VariantValue.Int32(0));
                break;
        }
    }

    public void NameChanged(int id, string name) =>
        Send(id, AtSpiNames.ObjectEvents, "PropertyChange", "accessible-name", 0, 0, VariantValue.String(name));

    public void StateChanged(int id, string state, bool on) =>
        Send(id, AtSpiNames.ObjectEvents, "StateChanged", state, on ? 1 : 0, 0, VariantValue.Int32(0));

    public void Announcement(string text, AnnouncementPriority priority) =>
        Send(AccessibleSnapshot.ApplicationId, AtSpiNames.ObjectEvents, "Announcement", "",
            priority == AnnouncementPriority.Assertive ? LiveAssertive : LivePolite, 0, VariantValue.String(text));

    private void Send(int id, string face, string member, string detail, int detail1, int detail2, VariantValue data)
    {
        var writer = bus.GetMessageWriter();
        try
        {
            writer.WriteSignalHeader(null, AtSpiTree.PathOf(id), face, member, AtSpiNames.EventSignature);
            writer.WriteString(detail);
            writer.WriteInt32(detail1);
            writer.WriteInt32(detail2);
            writer.WriteVariant(data);
            writer.WriteEmptyProperties();
            bus.TrySendMessage(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }
}
