using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Keeps a widget the distance it was built at to the right of a sibling (a heading beside a back button), or to its
/// left, so that when the sibling widens at a larger text size the widget moves along instead of lying under it.</summary>
/// <remarks>Both must be anchored to the same side of the parent.</remarks>
public sealed class FollowBeside : Component
{
    /// <summary>The sibling on the left.</summary>
    public RectTransform? before;

    /// <summary>The distance between the facing edges, as built.</summary>
    public float gap;

    /// <summary>Whether the widget stands on the left of <see cref="before"/> rather than on its right.</summary>
    public bool onLeft;

    /// <summary>Keeps <paramref name="follower"/> on the left of <paramref name="sibling"/>.</summary>
    public static FollowBeside PlaceLeftOf(SceneObject follower, SceneObject sibling)
    {
        var follow = follower.AddComponent<FollowBeside>();
        follow.before = sibling.Rect();
        follow.onLeft = true;
        follow.gap = Left(follow.before) - Right(follower.Rect());
        return follow;
    }

    public static FollowBeside Place(SceneObject follower, SceneObject sibling)
    {
        var follow = follower.AddComponent<FollowBeside>();
        follow.before = sibling.Rect();
        follow.gap = Left(follower.Rect()) - Right(follow.before);
        return follow;
    }

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform own || before is null || before.SceneObject.IsDestroyed) return;
        var shift = onLeft ? Left(before) - gap - Right(own) : Right(before) + gap - Left(own);
        if (MathF.Abs(shift) >= 0.01f) own.AnchoredPosition += new Vector2(shift, 0f);
    }

    protected override void OnCloned(CloneMap map)
    {
        if (before is not null) before = map.Redirect(before);
    }

    private static float Right(RectTransform rect) => rect.AnchoredPosition.X + rect.SizeDelta.X * (1f - rect.Pivot.X);

    private static float Left(RectTransform rect) => rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
}
