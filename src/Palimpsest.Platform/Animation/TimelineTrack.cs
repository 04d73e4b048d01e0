using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>One strand of a timeline over [Start, End) in seconds from the timeline's start.</summary>
internal abstract class TimelineTrack
{
    protected TimelineTrack(float start, float end)
    {
        Start = start;
        End = Math.Max(start, end);
    }

    public float Start { get; }
    public float End { get; }

    public abstract void Evaluate(float time);

    /// <summary>A copy for a cloned timeline, aimed at the clones of targets inside the cloned tree.</summary>
    public abstract TimelineTrack CloneFor(CloneMap map);
}
