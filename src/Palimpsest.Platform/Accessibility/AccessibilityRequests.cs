using System.Collections.Concurrent;

namespace Palimpsest.Platform.Accessibility;

/// <summary>What assistive technology asked of the app, from the bridge's threads, waiting for the main thread.</summary>
public sealed class AccessibilityRequests
{
    /// <summary>Requests past this many waiting are dropped: a client on the bus must not be able to grow the queue
    /// without bound or hold the main thread with it.</summary>
    public const int MaxWaiting = 256;

    private readonly ConcurrentQueue<AccessibilityRequest> queue = new();

    public void DoAction(int nodeId, int actionIndex) =>
        Add(new(AccessibilityRequestKind.Action, nodeId) { ActionIndex = actionIndex });

    public void SetValue(int nodeId, double value) => Add(new(AccessibilityRequestKind.SetValue, nodeId) { Value = value });

    public void GrabFocus(int nodeId) => Add(new(AccessibilityRequestKind.Focus, nodeId));

    private void Add(AccessibilityRequest request)
    {
        // a race may let a few more in; the bound only has to hold roughly
        if (queue.Count < MaxWaiting) queue.Enqueue(request);
    }

    public bool TryTake(out AccessibilityRequest request) => queue.TryDequeue(out request!);

    public int Count => queue.Count;
}
