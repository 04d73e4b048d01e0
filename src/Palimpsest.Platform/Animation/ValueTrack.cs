using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Animation;

/// <summary>Moves a value from one end to the other over [Start, End) and holds the end value after it; before its
/// start it leaves the value alone, so that later tracks of the same property can take over in turn.</summary>
internal sealed class ValueTrack<TValue>(
    object? target,
    Action<object?, TValue> apply,
    Func<TValue, TValue, float, TValue> interpolate,
    TValue from,
    TValue to,
    Easing easing,
    float start,
    float end) : TimelineTrack(start, end)
{
    public override void Evaluate(float time)
    {
        if (time < Start) return;
        var progress = End <= Start ? 1f : (time - Start) / (End - Start);
        var value = progress >= 1f ? to : interpolate(from, to, EasingFunctions.Evaluate(easing, progress));
        apply(target, value);
    }

    public override TimelineTrack CloneFor(CloneMap map) =>
        new ValueTrack<TValue>(target is null ? null : map.Redirect(target), apply, interpolate, from, to, easing, Start, End);
}
