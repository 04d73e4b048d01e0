using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Input.Gestures;

/// <summary>Recognises a drag of one finger or more and reports its movement, for turning cameras and models by hand.</summary>
/// <remarks>
/// The focus is the mean position of the tracked touches, in pixels with x to the right and y up. The gesture begins
/// once the focus has moved <see cref="ThresholdUnits"/> from where the touches went down; in that same update it
/// reports Began and then Executing, the latter with the whole movement so far as its delta, so that the deltas of
/// all Executing updates add up to the distance dragged. Executing is then reported in every update in which the
/// focus moved. When fewer than <see cref="MinimumNumberOfTouches"/> touches remain the gesture ends. Touches that
/// move past the threshold while too few are down make it fail until every finger has lifted. A touch that begins
/// over a UI widget is never tracked. Ended and Failed turn back into Possible at the next update.
/// </remarks>
public sealed class PanGestureRecognizer
{
    /// <summary>Reference screen density: the threshold is in pixels at this many dots per inch.</summary>
    public const float ReferenceDpi = 96f;

    public const float DefaultThresholdUnits = 10f;

    private readonly Dictionary<int, Vector2> tracked = new();
    private readonly List<int> order = new();
    private readonly HashSet<int> ignored = new();
    private readonly List<int> scratch = new();
    private Vector2 focus;
    private Vector2 distance;

    public int MinimumNumberOfTouches { get; set; } = 1;
    public int MaximumNumberOfTouches { get; set; } = 10;

    /// <summary>How far the focus must move before the pan begins, in pixels at <see cref="ReferenceDpi"/>;
    /// denser screens scale it up so that it stays the same physical length.</summary>
    public float ThresholdUnits { get; set; } = DefaultThresholdUnits;

    public GestureState State { get; private set; } = GestureState.Possible;

    /// <summary>Called at every state change, and at every Executing update.</summary>
    public Action<PanGestureRecognizer>? StateUpdated { get; set; }

    /// <summary>Movement of the focus since the previous report, in pixels.</summary>
    public float DeltaX { get; private set; }
    public float DeltaY { get; private set; }

    /// <summary>Movement of the focus since the touches went down, in pixels.</summary>
    public float DistanceX { get; private set; }
    public float DistanceY { get; private set; }

    /// <summary>The start threshold in pixels for a screen of the given density.</summary>
    public float ThresholdPixels(float dpi) => ThresholdUnits * Math.Max(1f, dpi / ReferenceDpi);

    /// <summary>Forgets every tracked touch and returns to Possible without a report.</summary>
    public void Reset()
    {
        tracked.Clear();
        order.Clear();
        ignored.Clear();
        distance = Vector2.Zero;
        SetValues(Vector2.Zero);
        State = GestureState.Possible;
    }

    internal void Update(InputSystem input, float dpi)
    {
        if (State == GestureState.Ended || (State == GestureState.Failed && tracked.Count == 0))
            ChangeState(GestureState.Possible, Vector2.Zero);

        var countBefore = tracked.Count;
        var movement = MoveTrackedTouches(input);
        var setChanged = ChangeTrackedSet(input);
        if (setChanged) focus = MeanOfTracked();

        switch (State)
        {
            case GestureState.Possible:
                UpdatePossible(countBefore, movement, setChanged, dpi);
                break;
            case GestureState.Executing:
                UpdateExecuting(movement);
                break;
            case GestureState.Failed:
                break;
        }
    }

    private void UpdatePossible(int countBefore, Vector2 movement, bool setChanged, float dpi)
    {
        if (countBefore > 0) distance += movement;
        if (distance.Magnitude >= ThresholdPixels(dpi))
        {
            if (countBefore < MinimumNumberOfTouches)
            {
                ChangeState(GestureState.Failed, Vector2.Zero);
                return;
            }
            var travelled = distance;
            ChangeState(GestureState.Began, Vector2.Zero, travelled);
            ChangeState(GestureState.Executing, travelled, travelled);
            if (tracked.Count < MinimumNumberOfTouches) ChangeState(GestureState.Ended, Vector2.Zero, distance);
            return;
        }
        // A sequence that changes its fingers before beginning measures again from the new focus.
        if (setChanged) distance = Vector2.Zero;
    }

    private void UpdateExecuting(Vector2 movement)
    {
        if (movement != Vector2.Zero)
        {
            distance += movement;
            ChangeState(GestureState.Executing, movement, distance);
        }
        if (tracked.Count < MinimumNumberOfTouches) ChangeState(GestureState.Ended, Vector2.Zero, distance);
    }

    /// <summary>Moves the tracked touches to this frame's positions; returns how far their focus went.</summary>
    private Vector2 MoveTrackedTouches(InputSystem input)
    {
        if (tracked.Count == 0) return Vector2.Zero;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (tracked.ContainsKey(touch.FingerId) && touch.Phase != TouchPhase.Began)
                tracked[touch.FingerId] = touch.Position;
        }
        var moved = MeanOfTracked();
        var movement = moved - focus;
        focus = moved;
        return movement;
    }

    /// <summary>Drops touches that ended and takes on touches that began; true when the set changed.</summary>
    private bool ChangeTrackedSet(InputSystem input)
    {
        var changed = false;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var id = touch.FingerId;
            switch (touch.Phase)
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    ignored.Remove(id);
                    if (tracked.Remove(id)) { order.Remove(id); changed = true; }
                    break;
                case TouchPhase.Began:
                    if (tracked.ContainsKey(id) || ignored.Contains(id)) break;
                    if (input.PointerOverWidget(id) || tracked.Count >= MaximumNumberOfTouches || State == GestureState.Failed)
                    {
                        ignored.Add(id);
                        break;
                    }
                    tracked[id] = touch.Position;
                    order.Add(id);
                    changed = true;
                    break;
            }
        }
        // A touch that vanished without an end report (input replaced by injected frames) must not stay tracked.
        scratch.Clear();
        foreach (var id in order)
            if (!Contains(input, id)) scratch.Add(id);
        foreach (var id in scratch) { tracked.Remove(id); order.Remove(id); changed = true; }
        return changed;
    }

    private static bool Contains(InputSystem input, int id)
    {
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return true;
        return false;
    }

    private Vector2 MeanOfTracked()
    {
        if (tracked.Count == 0) return focus;
        var sum = Vector2.Zero;
        foreach (var position in tracked.Values) sum += position;
        return new Vector2(sum.X / tracked.Count, sum.Y / tracked.Count);
    }

    private void ChangeState(GestureState state, Vector2 delta, Vector2? travelled = null)
    {
        State = state;
        SetValues(delta, travelled);
        if (state is GestureState.Possible or GestureState.Failed) distance = Vector2.Zero;
        StateUpdated?.Invoke(this);
        if (state == GestureState.Ended) distance = Vector2.Zero;
    }

    private void SetValues(Vector2 delta, Vector2? travelled = null)
    {
        DeltaX = delta.X;
        DeltaY = delta.Y;
        var d = travelled ?? Vector2.Zero;
        DistanceX = d.X;
        DistanceY = d.Y;
    }
}
