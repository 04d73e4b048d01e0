using System.Collections.Immutable;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// The app's accessible tree and its link to the system's screen readers. The UI layer hangs its nodes under
/// <see cref="Application"/> and changes them on the main thread; at the end of each frame the service takes a snapshot,
/// and when it differs from the last one hands it to the bridge with what changed. What assistive technology asks (an
/// action, a value, the focus) waits in <see cref="Requests"/> and runs at the start of the next frame, on the main thread.
/// </summary>
public sealed class AccessibilityService : IFrameSystem
{
    private readonly Engine engine;
    private readonly Dictionary<AccessibleNode, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, AccessibleNode> nodes = new();
    private readonly List<AccessibilityChange> announcements = new();
    private int nextId = AccessibleSnapshot.ApplicationId + 1;

    private AccessibilityService(Engine engine)
    {
        this.engine = engine;
        ids[Application] = AccessibleSnapshot.ApplicationId;
        nodes[AccessibleSnapshot.ApplicationId] = Application;
    }

    public static AccessibilityService Of(Engine engine) => engine.GetOrAddSystem(() => new AccessibilityService(engine));

    /// <summary>The root of the tree; its name is the application's.</summary>
    public AccessibleNode Application { get; } = new(AccessibleRole.Application, "Palimpsest") { States = AccessibleStates.None };

    public AccessibilityRequests Requests { get; } = new();

    public IAccessibilityBridge Bridge { get; private set; } = new NullAccessibilityBridge();

    /// <summary>The last snapshot handed to the bridge; null before the first frame's end.</summary>
    public AccessibleSnapshot? Published { get; private set; }

    /// <summary>Puts <paramref name="bridge"/> in place of the current one (which is disposed); it gets the whole tree at
    /// the end of this frame.</summary>
    public void UseBridge(IAccessibilityBridge bridge)
    {
        if (ReferenceEquals(bridge, Bridge)) return;
        Bridge.Dispose();
        Bridge = bridge;
        Published = null;
    }

    /// <summary>Has the screen reader say <paramref name="text"/> without moving the focus ("Point de vue C débloqué !").</summary>
    public void Announce(string text, AnnouncementPriority priority = AnnouncementPriority.Polite)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        announcements.Add(new(AccessibilityChangeKind.Announcement, AccessibleSnapshot.ApplicationId) { Text = text, Priority = priority });
    }

    /// <summary>The node a snapshot's id stands for, while it is in the tree.</summary>
    public AccessibleNode? NodeOf(int id) => nodes.GetValueOrDefault(id);

    void IFrameSystem.OnInput(Engine engine)
    {
        // only what was queued before this frame, so that a callback that asks again cannot hold the frame
        for (var pending = Requests.Count; pending > 0 && Requests.TryTake(out var request); pending--)
            engine.Guard(this, "accessibility request", () => Run(request));
    }

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        var snapshot = TakeSnapshot();
        if (Published is not null && announcements.Count == 0 && SameTree(Published, snapshot)) return;
        var changes = SnapshotDiff.Between(Published, snapshot);
        changes.AddRange(announcements);
        announcements.Clear();
        Published = snapshot;
        engine.Guard(this, "accessibility publish", () => Bridge.Publish(snapshot, changes));
    }

    private void Run(AccessibilityRequest request)
    {
        if (NodeOf(request.NodeId) is not { } node || !InTree(node)) return;
        switch (request.Kind)
        {
            case AccessibilityRequestKind.Action when request.ActionIndex >= 0 && request.ActionIndex < node.Actions.Count
                && node.Has(AccessibleStates.Enabled):
                node.Actions[request.ActionIndex].Run();
                break;
            case AccessibilityRequestKind.SetValue when node.Range is { } range && node.ValueRequested is { } set
                && node.Has(AccessibleStates.Enabled):
                set(range.Clamp(request.Value));
                break;
            case AccessibilityRequestKind.Focus:
                node.FocusRequested?.Invoke();
                break;
        }
    }

    // a node taken out since the last snapshot still has its id until the next one
    private bool InTree(AccessibleNode node)
    {
        var top = node;
        while (top.Parent is { } up) top = up;
        return ReferenceEquals(top, Application);
    }

    private AccessibleSnapshot TakeSnapshot()
    {
        var views = ImmutableDictionary.CreateBuilder<int, AccessibleView>();
        var reached = new HashSet<int>();
        var focused = -1;
        var pending = new Stack<(AccessibleNode Node, int ParentId)>();
        pending.Push((Application, -1));
        while (pending.TryPop(out var item))
        {
            var id = IdOf(item.Node);
            reached.Add(id);
            var node = item.Node;
            if (focused < 0 && node.Has(AccessibleStates.Focused)) focused = id;
            views[id] = new AccessibleView(id, item.ParentId, node.Role, node.Name, node.Description, node.States, node.Bounds,
                node.Range, node.ValueRequested is not null, node.Text, [.. node.Children.Select(IdOf)],
                [.. node.Actions.Select(a => new AccessibleActionView(a.Name, a.Description))]);
            for (var i = node.Children.Count - 1; i >= 0; i--) pending.Push((node.Children[i], id));
        }
        foreach (var gone in nodes.Keys.Where(id => !reached.Contains(id)).ToList())
        {
            ids.Remove(nodes[gone]);
            nodes.Remove(gone);
        }
        return new AccessibleSnapshot(views.ToImmutable(), focused);
    }

    private int IdOf(AccessibleNode node)
    {
        if (ids.TryGetValue(node, out var id)) return id;
        id = nextId++;
        ids[node] = id;
        nodes[id] = node;
        return id;
    }

    private static bool SameTree(AccessibleSnapshot a, AccessibleSnapshot b) =>
        a.FocusedId == b.FocusedId && a.Nodes.Count == b.Nodes.Count
        && a.Nodes.All(pair => b.Nodes.TryGetValue(pair.Key, out var other) && Same(pair.Value, other));

    private static bool Same(AccessibleView a, AccessibleView b) =>
        a with { ChildIds = b.ChildIds, Actions = b.Actions } == b
        && a.ChildIds.SequenceEqual(b.ChildIds) && a.Actions.SequenceEqual(b.Actions);
}
