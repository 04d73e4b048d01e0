using Palimpsest.Platform.Accessibility;

namespace Palimpsest.Tests.Accessibility;

/// <summary>A bridge that keeps the announcements it is handed, in order, for headless runs of the app.</summary>
internal sealed class AnnouncementsHeard : IAccessibilityBridge
{
    public List<string> Texts { get; } = new();

    public void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes) =>
        Texts.AddRange(changes.Where(c => c.Kind == AccessibilityChangeKind.Announcement).Select(c => c.Text));

    public void Dispose() { }
}
