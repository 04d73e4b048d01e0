using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Animation;

/// <summary>Advances the playing timelines in the animation step of every frame, after components and frame tasks.</summary>
public sealed class TimelineSystem : IFrameSystem
{
    private readonly List<Timeline> playing = new();

    private TimelineSystem() { }

    public static TimelineSystem Of(Engine engine) => engine.GetOrAddSystem(() => new TimelineSystem());

    internal void Add(Timeline timeline)
    {
        if (!playing.Contains(timeline)) playing.Add(timeline);
    }

    void IFrameSystem.OnAnimate(Engine engine)
    {
        var frame = engine.Time.FrameCount;
        var deltaTime = engine.Time.DeltaTime;
        foreach (var timeline in playing.ToArray())
        {
            // A timeline started during this frame shows its start until the next one.
            if (timeline.IsPlaying && timeline.PlayedInFrame == frame) continue;
            var running = true;
            engine.Guard(timeline, "timeline", () => running = timeline.Advance(deltaTime));
            if (!running && !timeline.IsPlaying) playing.Remove(timeline);
        }
    }
}
