namespace Palimpsest.Platform.Accessibility;

/// <summary>The bridge of a system without one (and of the headless host): the tree is kept, nobody is told.</summary>
public sealed class NullAccessibilityBridge : IAccessibilityBridge
{
    public void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes) { }

    public void Dispose() { }
}
