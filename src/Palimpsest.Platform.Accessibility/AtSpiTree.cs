using System.Collections.Immutable;
using System.Globalization;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// What the bridge answers from: the app's last snapshot with the bridge's own notice node (the app's last child, where
/// announcements are shown for screen readers that read notifications), the bus name and the registry's desktop that
/// the app is embedded in. Immutable: a new one replaces it at each frame that changed.
/// </summary>
internal sealed class AtSpiTree
{
    public const int NoticeId = int.MaxValue;
    private const string NodePrefix = AtSpiNames.AccessiblePrefix + "/";

    private AtSpiTree(AccessibleSnapshot snapshot, AccessibleView notice)
    {
        Snapshot = snapshot;
        Notice = notice;
    }

    public AccessibleSnapshot Snapshot { get; }

    public AccessibleView Notice { get; }

    public static AtSpiTree Of(AccessibleSnapshot snapshot, string noticeText = "", bool noticeShown = false)
    {
        var states = noticeShown ? AccessibleStates.Visible | AccessibleStates.Showing : AccessibleStates.None;
        var notice = new AccessibleView(NoticeId, AccessibleSnapshot.ApplicationId, AccessibleRole.Notification, noticeText, "",
            states, default, null, false, null, ImmutableArray<int>.Empty, ImmutableArray<AccessibleActionView>.Empty);
        var application = snapshot.Application with { ChildIds = snapshot.Application.ChildIds.Add(NoticeId) };
        var nodes = snapshot.Nodes.SetItem(AccessibleSnapshot.ApplicationId, application).SetItem(NoticeId, notice);
        return new AtSpiTree(new AccessibleSnapshot(nodes, snapshot.FocusedId), notice);
    }

    /// <summary>The same tree whose notice says <paramref name="text"/>.</summary>
    public static AtSpiTree WithNotice(AccessibleSnapshot appSnapshot, string text, bool shown) => Of(appSnapshot, text, shown);

    public AccessibleView? Find(string path) => IdOf(path) is { } id ? Snapshot.Find(id) : null;

    public static string PathOf(int id) => id switch
    {
        AccessibleSnapshot.ApplicationId => AtSpiNames.RootPath,
        NoticeId => NodePrefix + "notice",
        _ => NodePrefix + id.ToString(CultureInfo.InvariantCulture),
    };

    public static int? IdOf(string path)
    {
        if (path == AtSpiNames.RootPath) return AccessibleSnapshot.ApplicationId;
        if (!path.StartsWith(NodePrefix, StringComparison.Ordinal)) return null;
        var rest = path[NodePrefix.Length..];
        if (rest == "notice") return NoticeId;
        return int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;
    }
}
