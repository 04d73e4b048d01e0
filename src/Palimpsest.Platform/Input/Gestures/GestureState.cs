namespace Palimpsest.Platform.Input.Gestures;

/// <summary>The life of a gesture: waiting, just started, moving, finished, or given up for this touch sequence.</summary>
public enum GestureState
{
    Possible,
    Began,
    Executing,
    Ended,
    Failed,
}
