using Palimpsest.Platform.Accessibility;

namespace Palimpsest.Platform.Tests.Accessibility;

/// <summary>A bridge that keeps what it was handed, for tests.</summary>
internal sealed class RecordingBridge : IAccessibilityBridge
{
    public List<(AccessibleSnapshot Snapshot, IReadOnlyList<AccessibilityChange> Changes)> Published { get; } = new();

    public bool Disposed { get; private set; }

    public IReadOnlyList<AccessibilityChange> LastChanges => Published[^1].Changes;

    public void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes) =>
        Published.Add((snapshot, changes));

    public void Dispose() => Disposed = true;
}
