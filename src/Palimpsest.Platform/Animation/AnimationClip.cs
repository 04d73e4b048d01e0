using Palimpsest.Platform.Scenes;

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

    /// <summary>Adds a track; it receives the progress in [0, 1] each frame the clip plays, exactly 1 on its last frame.</summary>
    public AnimationClip Track(Action<float> apply)
    {
        tracks.Add(apply);
        return this;
    }

    /// <summary>Adds a track that receives the eased progress.</summary>
    public AnimationClip Track(Action<float> apply, Easing easing) =>
        Track(progress => apply(EasingFunctions.Evaluate(easing, progress)));

    /// <summary>Adds a track that moves a value from <paramref name="from"/> to <paramref name="to"/> (an alpha, a scale).</summary>
    public AnimationClip Float(Action<float> setter, float from, float to, Easing easing = Easing.Linear) =>
        Track(progress => setter(from + (to - from) * EasingFunctions.Evaluate(easing, progress)));

    /// <summary>Keeps an object active or not while the clip plays, and sets it as asked on the last frame.</summary>
    public AnimationClip SetsActive(SceneObject target, bool whilePlaying, bool atEnd) =>
        Track(progress =>
        {
            if (!target.IsDestroyed) target.SetActive(progress >= 1f ? atEnd : whilePlaying);
        });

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
