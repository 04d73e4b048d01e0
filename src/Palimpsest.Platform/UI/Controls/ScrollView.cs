using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A vertical scroll view: content taller than its viewport moves up and down by wheel or drag, clipped to the viewport.</summary>
/// <remarks>The content must be a direct child of the viewport without scale. The content never leaves a gap:
/// its top stays at or above the viewport's top and its bottom at or below the viewport's bottom, and content shorter
/// than the viewport stays at the top. The viewport gets a <see cref="RectMask"/> when it is created.</remarks>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    public const float DefaultScrollSensitivity = 60f;

    private RectTransform? viewport;

    /// <summary>The moving rectangle.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? Viewport
    {
        get => viewport ?? Transform as RectTransform;
        set
        {
            viewport = value;
            EnsureMask();
        }
    }

    public float ScrollSensitivity { get; set; } = DefaultScrollSensitivity;

    public bool Interactable { get; set; } = true;

    /// <summary>How far the content can move, in canvas units: its height beyond the viewport's, or 0.</summary>
    public float ScrollRange => Content is { } content && Viewport is { } view ? MathF.Max(0f, content.RectHeight - view.RectHeight) : 0f;

    /// <summary>How far the content is scrolled, in canvas units from the top.</summary>
    public float ScrollOffset
    {
        get
        {
            if (Content is not { } content || Viewport is not { } view) return 0f;
            content.SyncChain();
            return ContentTop(content) - view.Rect.YMax;
        }
        set => MoveTo(value);
    }

    /// <summary>The scroll position as a fraction: 0 with the top of the content showing, 1 with its bottom showing.</summary>
    public float ScrollPosition
    {
        get => ScrollRange <= 0f ? 0f : MathUtil.Clamp01(ScrollOffset / ScrollRange);
        set => ScrollOffset = MathUtil.Clamp01(value) * ScrollRange;
    }

    protected override void OnCreated()
    {
        EnsureMask();
        Clamp();
    }

    protected override void OnUpdate() => Clamp();

    /// <summary>Puts the content back within its limits, after it or the viewport changed size.</summary>
    public void Clamp() => MoveTo(ScrollOffset);

    private void MoveTo(float offset)
    {
        if (Content is not { } content || Viewport is null) return;
        var target = Math.Clamp(offset, 0f, ScrollRange);
        var shift = target - ScrollOffset;
        if (shift != 0f) content.AnchoredPosition += new Vector2(0f, shift);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!CanScroll()) return;
        ScrollOffset += eventData.Delta.Y / UnitsToPixels();
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (!CanScroll()) return;
        ScrollOffset -= eventData.ScrollDelta * ScrollSensitivity;
    }

    private bool CanScroll() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    private float UnitsToPixels()
    {
        var scale = Content?.LossyScale.Y ?? 1f;
        return scale == 0f ? 1f : scale;
    }

    private static float ContentTop(RectTransform content) => content.LocalPosition.Y + content.Rect.YMax;

    private void EnsureMask()
    {
        if (Viewport is { } view && view.SceneObject.GetComponent<RectMask>() is null)
            view.SceneObject.AddComponent<RectMask>();
    }
}
