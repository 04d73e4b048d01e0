using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>Keeps an object active during [Start, End) and inactive before and after.</summary>
internal sealed class ActivationTrack(SceneObject target, float start, float end) : TimelineTrack(start, end)
{
    public SceneObject Target { get; } = target;

    public override void Evaluate(float time)
    {
        if (Target.IsDestroyed) return;
        Target.SetActive(time >= Start && time < End);
    }

    public override TimelineTrack CloneFor(CloneMap map) => new ActivationTrack(map.Redirect(Target), Start, End);
}
