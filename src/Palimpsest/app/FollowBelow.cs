using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Keeps a widget the distance it was built at below a sibling, so that when the sibling grows (a heading that wraps
/// at a larger text size) the widget moves down instead of lying under it. A widget stretched over its parent's height keeps
/// its bottom edge and gives up height at the top.</summary>
/// <remarks>Both are measured from the parent's top edge, so both must be anchored to it.</remarks>
public sealed class FollowBelow : Component
{
    /// <summary>The sibling above.</summary>
    public RectTransform? above;

    /// <summary>The distance from the bottom of <see cref="above"/> down to the top of this widget, as built.</summary>
    public float gap;

    /// <summary>Adds the component to <paramref name="follower"/>, below <paramref name="sibling"/> at the distance they were
    /// built at.</summary>
    public static FollowBelow Place(SceneObject follower, SceneObject sibling)
    {
        var follow = follower.AddComponent<FollowBelow>();
        follow.above = sibling.Rect();
        follow.gap = Bottom(follow.above) - Top(follower.Rect());
        return follow;
    }

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform own || above is null || above.SceneObject.IsDestroyed) return;
        var shift = Bottom(above) - gap - Top(own);
        if (MathF.Abs(shift) < 0.01f) return;
        if (own.AnchorMin.Y != own.AnchorMax.Y) own.OffsetMax += new Vector2(0f, shift);
        else own.AnchoredPosition += new Vector2(0f, shift);
    }

    protected override void OnCloned(CloneMap map)
    {
        if (above is not null) above = map.Redirect(above);
    }

    // from the parent's top edge, up positive
    private static float Bottom(RectTransform rect) => rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y;

    private static float Top(RectTransform rect) => rect.AnchorMin.Y != rect.AnchorMax.Y
        ? rect.OffsetMax.Y
        : rect.AnchoredPosition.Y + rect.SizeDelta.Y * (1f - rect.Pivot.Y);
}
