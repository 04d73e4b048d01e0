using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Sizes a rectangle to what it holds: a label to its text, a container (a scroll view's content) to its children.</summary>
/// <remarks>It runs in every layout pass, before the rectangle is placed. A container measures its children from its
/// top-left corner, so the children should be anchored at the top (or left) for the size not to chase itself.</remarks>
public sealed class ContentSizeFitter : Component
{
    public bool FitHeight { get; set; } = true;
    public bool FitWidth { get; set; }

    /// <summary>Keeps the size the rectangle had at its first fit unless what it holds needs more: a layout drawn for the
    /// designed text size stays as it is, and grows where a larger text size needs room.</summary>
    public bool GrowOnly { get; set; }

    /// <summary>A label that fills the rectangle (a button's caption) to size to, with <see cref="Padding"/> around it, instead
    /// of the rectangle's own label or its children.</summary>
    public Text? Caption { get; set; }

    /// <summary>Room added around <see cref="Caption"/>: the whole width and the whole height.</summary>
    public Vector2 Padding { get; set; }

    private Vector2? builtSize;

    internal void Fit()
    {
        if (!Enabled || Transform is not RectTransform rect || (!FitHeight && !FitWidth)) return;
        var needed = Caption is { IsDestroyed: false } caption ? CaptionSize(caption)
            : SceneObject.GetComponent<Text>() is { Enabled: true } label ? LabelSize(label)
            : ChildrenExtent(rect);
        if (GrowOnly)
        {
            var built = builtSize ??= rect.Size;
            needed = new Vector2(MathF.Max(built.X, needed.X), MathF.Max(built.Y, needed.Y));
        }
        if (FitWidth && MathF.Abs(rect.RectWidth - needed.X) > 1e-3f) rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, needed.X);
        if (FitHeight && MathF.Abs(rect.RectHeight - needed.Y) > 1e-3f) rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, needed.Y);
    }

    private Vector2 LabelSize(Text label)
    {
        var width = FitWidth ? label.PreferredWidth : label.RectTransform.RectWidth;
        return new Vector2(width, label.PreferredHeightAt(width));
    }

    private Vector2 CaptionSize(Text caption)
    {
        var width = FitWidth ? caption.PreferredWidth + Padding.X : ((RectTransform)Transform).RectWidth;
        return new Vector2(width, caption.PreferredHeightAt(MathF.Max(0f, width - Padding.X)) + Padding.Y);
    }

    // a clone keeps the size its original was built with, and sizes to its own copy of the caption
    protected override void OnCloned(CloneMap map)
    {
        if (Caption is not null) Caption = map.Redirect(Caption);
    }

    private static Vector2 ChildrenExtent(RectTransform rect)
    {
        var own = rect.Rect;
        var right = 0f;
        var down = 0f;
        foreach (var child in rect.Children)
        {
            if (child is not RectTransform childRect || !child.SceneObject.ActiveSelf) continue;
            foreach (var fitter in child.SceneObject.GetComponents<ContentSizeFitter>()) fitter.Fit();
            childRect.Sync();
            var local = childRect.LocalPosition;
            var scale = childRect.LocalScale;
            var r = childRect.Rect;
            right = MathF.Max(right, local.X + r.XMax * scale.X - own.XMin);
            down = MathF.Max(down, own.YMax - (local.Y + r.YMin * scale.Y));
        }
        return new Vector2(right, down);
    }
}
