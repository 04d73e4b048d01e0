namespace Palimpsest.Platform.Animation;

/// <summary>The easing curves: each maps progress 0 to 0 and 1 to 1.</summary>
public static class EasingFunctions
{
    /// <summary>The eased progress for <paramref name="t"/>, clamped to [0, 1] first.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return easing switch
        {
            Easing.EaseInQuad => t * t,
            Easing.EaseOutQuad => t * (2f - t),
            Easing.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            Easing.EaseInCubic => t * t * t,
            Easing.EaseOutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
            Easing.EaseInOutCubic => t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
