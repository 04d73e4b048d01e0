using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Grows a container (a card, a row of a list) so that its lowest top-anchored child keeps the room it was built with
/// below it, when that child grows or moves down at a larger text size; the container's pivot says which way it grows.
/// It never shrinks below its built height.</summary>
public sealed class GrowBelow : Component
{
    /// <summary>The lowest child anchored to the container's top.</summary>
    public RectTransform? lowest;

    /// <summary>The room below <see cref="lowest"/>, as built.</summary>
    public float room;

    public float builtHeight;

    public static GrowBelow Place(SceneObject container, SceneObject lowest)
    {
        var grow = container.AddComponent<GrowBelow>();
        grow.lowest = lowest.Rect();
        grow.builtHeight = container.Rect().SizeDelta.Y;
        grow.room = grow.builtHeight - Depth(grow.lowest);
        return grow;
    }

    protected override void OnUpdate()
    {
        // of two looks of one container only the one shown counts
        if (Transform is not RectTransform own || lowest is null || lowest.SceneObject.IsDestroyed || !lowest.SceneObject.ActiveInHierarchy)
            return;
        var height = MathF.Max(builtHeight, Depth(lowest) + room);
        if (MathF.Abs(own.SizeDelta.Y - height) > 0.01f) own.SizeDelta = new Platform.Mathematics.Vector2(own.SizeDelta.X, height);
    }

    protected override void OnCloned(CloneMap map)
    {
        if (lowest is not null) lowest = map.Redirect(lowest);
    }

    // how far below the container's top edge the child's bottom lies
    private static float Depth(RectTransform rect) => -(rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y);
}
