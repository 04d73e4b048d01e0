namespace Palimpsest.Platform.Accessibility;

/// <summary>The link to the system's accessibility service (AT-SPI2 on Linux). It answers assistive technology from the
/// last snapshot, on its own threads, and hands what is asked of the app to <see cref="AccessibilityRequests"/>.</summary>
public interface IAccessibilityBridge : IDisposable
{
    /// <summary>Called on the main thread at the end of a frame whose tree differs from the last one published, with
    /// what changed in between (announcements included, in the order they were made).</summary>
    void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes);
}
