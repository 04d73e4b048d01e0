using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Keeps a plate behind some labels as they grow at a larger text size: its edges stay as far outside the labels'
/// text as they were built. It never shrinks below its built size.</summary>
/// <remarks>The plate and the labels are siblings anchored to the same corner of their parent.</remarks>
public sealed class PlateBehind : Component
{
    public List<Text> labels = new();

    /// <summary>How far the plate's left, bottom, right and top edges lay outside the labels' text, as built.</summary>
    public float left, bottom, right, top;

    public Vector2 builtSize;

    public static PlateBehind Place(SceneObject plate, params Text[] labels)
    {
        var behind = plate.AddComponent<PlateBehind>();
        behind.labels = labels.ToList();
        var rect = plate.Rect();
        behind.builtSize = rect.SizeDelta;
        // measured as designed: a run may build its scenes at a larger text size already
        var text = behind.TextExtent(1f / TextScale.Of(plate.Engine).Factor);
        var (x, y) = (rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X, rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y);
        behind.left = text.X - x;
        behind.bottom = text.Y - y;
        behind.right = x + rect.SizeDelta.X - text.XMax;
        behind.top = y + rect.SizeDelta.Y - text.YMax;
        return behind;
    }

    protected override void OnUpdate()
    {
        if (Transform is not RectTransform own || labels.Count == 0) return;
        var text = TextExtent(1f);
        var size = new Vector2(MathF.Max(builtSize.X, text.Width + left + right), MathF.Max(builtSize.Y, text.Height + bottom + top));
        // the pivot's corner stays where the built plate had it, so the plate grows away from it as the labels do
        var x = own.Pivot.X < 0.5f ? text.X - left : text.XMax + right - size.X;
        var y = own.Pivot.Y < 0.5f ? text.Y - bottom : text.YMax + top - size.Y;
        var position = new Vector2(x + size.X * own.Pivot.X, y + size.Y * own.Pivot.Y);
        if ((own.SizeDelta - size).Magnitude > 0.01f) own.SizeDelta = size;
        if ((own.AnchoredPosition - position).Magnitude > 0.01f) own.AnchoredPosition = position;
    }

    // The box of the labels' text, in the shared anchor's frame: each label's rectangle, as wide as its text needs at most.
    private Rect TextExtent(float widthFactor)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var label in labels)
        {
            if (label.IsDestroyed || !label.SceneObject.ActiveInHierarchy) continue;
            var rect = label.RectTransform;
            var lx = rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
            var ly = rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y;
            x0 = MathF.Min(x0, lx);
            y0 = MathF.Min(y0, ly);
            x1 = MathF.Max(x1, lx + MathF.Min(rect.SizeDelta.X, label.PreferredWidth * widthFactor));
            y1 = MathF.Max(y1, ly + rect.SizeDelta.Y);
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    protected override void OnCloned(CloneMap map) => labels = labels.Select(map.Redirect).ToList();
}
