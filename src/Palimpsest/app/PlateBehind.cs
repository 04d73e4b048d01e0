using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Keeps a plate behind some labels as they grow at a larger text size: as much wider than the widest text, and as
/// much taller than the lowest label reaches, as it was built. It never shrinks below its built size.</summary>
/// <remarks>The plate and the labels are siblings anchored to their parent's top left corner.</remarks>
public sealed class PlateBehind : Component
{
    public List<Text> labels = new();

    /// <summary>How much wider than the widest label's text, and taller than the lowest label's bottom, the plate was built.</summary>
    public Vector2 room;

    public Vector2 builtSize;

    public static PlateBehind Place(SceneObject plate, params Text[] labels)
    {
        var behind = plate.AddComponent<PlateBehind>();
        behind.labels = labels.ToList();
        behind.builtSize = plate.Rect().SizeDelta;
        // measured as designed: a run may build its scenes at a larger text size already
        behind.room = behind.builtSize - behind.Needed(1f / TextScale.Of(plate.Engine).Factor);
        return behind;
    }

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform own || labels.Count == 0) return;
        var needed = Needed(1f) + room;
        var size = new Vector2(MathF.Max(builtSize.X, needed.X), MathF.Max(builtSize.Y, needed.Y));
        if ((own.SizeDelta - size).Magnitude > 0.01f) own.SizeDelta = size;
    }

    // the widest text's right edge and the lowest label's bottom, from the parent's top left corner
    private Vector2 Needed(float widthFactor)
    {
        var right = 0f;
        var depth = 0f;
        foreach (var label in labels)
        {
            if (label.IsDestroyed || !label.SceneObject.ActiveInHierarchy) continue;
            var rect = label.RectTransform;
            right = MathF.Max(right, rect.AnchoredPosition.X + label.PreferredWidth * widthFactor);
            depth = MathF.Max(depth, -(rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y));
        }
        return new Vector2(right, depth);
    }

    protected override void OnCloned(CloneMap map) => labels = labels.Select(map.Redirect).ToList();
}
