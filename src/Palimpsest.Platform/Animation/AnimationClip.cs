namespace Palimpsest.Platform.Animation;

/// <summary>A timed animation: tracks that set properties from the clip's progress, and events fired when the clip ends.</summary>
public sealed class AnimationClip
{
    private readonly List<Action<float>> tracks = new();
    private readonly List<Action> endEvents = new();

    public AnimationClip(string name, float duration)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
    }

    public string Name { get; }
    public float Duration { get; }

    /// <summary>Adds a track; it receives the progress in [0, 1] each frame the clip plays.</summary>
    public AnimationClip Track(Action<float> apply)
    {
        tracks.Add(apply);
        return this;
    }

    /// <summary>Adds an event called once when the clip reaches its end.</summary>
    public AnimationClip OnEnd(Action handler)
    {
        endEvents.Add(handler);
        return this;
    }

    internal void Sample(float progress)
    {
        foreach (var track in tracks) track(progress);
    }

    internal void FireEnd()
    {
        foreach (var handler in endEvents.ToArray()) handler();
    }
}
