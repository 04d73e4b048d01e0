using System.Collections.Concurrent;

namespace Palimpsest.Platform.Accessibility;

/// <summary>What assistive technology asked of the app, from the bridge's threads, waiting for the main thread.</summary>
public sealed class AccessibilityRequests
{
    private readonly ConcurrentQueue<AccessibilityRequest> queue = new();

    public void DoAction(int nodeId, int actionIndex) =>
        queue.Enqueue(new(AccessibilityRequestKind.Action, nodeId) { ActionIndex = actionIndex });

    public void SetValue(int nodeId, double value) =>
        queue.Enqueue(new(AccessibilityRequestKind.SetValue, nodeId) { Value = value });

    public void GrabFocus(int nodeId) => queue.Enqueue(new(AccessibilityRequestKind.Focus, nodeId));

    public bool TryTake(out AccessibilityRequest request) => queue.TryDequeue(out request!);

    public int Count => queue.Count;
}
