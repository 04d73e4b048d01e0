using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>The placement of a widget: a rectangle anchored to its parent's rectangle, sized and offset in canvas units.</summary>
/// <remarks>
/// Anchors are fractions of the parent rectangle (0 left or bottom, 1 right or top); the pivot is a fraction of the
/// widget's own rectangle; the anchored position is the offset of the pivot from the anchor point. Under a root
/// <see cref="Canvas"/> the world space is the screen in pixels, x right and y up from the bottom-left corner.
/// The anchored position is the stored truth, so a widget keeps its place against its anchors when the parent is
/// resized; a write to <see cref="Transform.LocalPosition"/> is taken in at the next read and turned into an anchored position.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector2 writtenLocal;
    private Vector3 writtenWorld;
    private Transform? syncedParent;
    private bool fresh = true;

    public RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { SyncChain(); anchorMin = value; Sync(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { SyncChain(); anchorMax = value; Sync(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { SyncChain(); pivot = value; Sync(); }
    }

    /// <summary>The size beyond the span between the anchors; with both anchors at one point it is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { SyncChain(); sizeDelta = value; Sync(); }
    }

    /// <summary>The offset of the pivot from the anchor point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncChain(); return anchoredPosition; }
        set { SyncChain(); anchoredPosition = value; Sync(); }
    }

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - UiMath.Scale(sizeDelta, pivot);
        set
        {
            var change = value - OffsetMin;
            sizeDelta -= change;
            AnchoredPosition += UiMath.Scale(change, Vector2.One - pivot);
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + UiMath.Scale(sizeDelta, Vector2.One - pivot);
        set
        {
            var change = value - OffsetMax;
            sizeDelta += change;
            AnchoredPosition += UiMath.Scale(change, pivot);
        }
    }

    /// <summary>The widget's rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public float RectWidth => Size.X;
    public float RectHeight => Size.Y;

    /// <summary>The rectangle's size in its own units: the anchor span of the parent's size plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootCanvas is { } canvas) return canvas.CanvasSize;
            var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
            return UiMath.Scale(anchorMax - anchorMin, parentSize) + sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, leaving the anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p.Size : Vector2.Zero;
        var delta = sizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else delta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        SizeDelta = delta;
    }

    /// <summary>Sets both sides of the size, leaving the anchors as they are.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
    }

    /// <summary>The four corners in world space (screen pixels under a canvas), from the placement as it stands.</summary>
    private Vector3[] CornersUnsynced()
    {
        var r = Rect;
        return
        [
            TransformPoint(new Vector3(r.XMin, r.YMin, 0f)),
            TransformPoint(new Vector3(r.XMin, r.YMax, 0f)),
            TransformPoint(new Vector3(r.XMax, r.YMax, 0f)),
            TransformPoint(new Vector3(r.XMax, r.YMin, 0f)),
        ];
    }

    /// <summary>The screen area the widget covers, in pixels with y up from the bottom-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            SyncChain();
            return ScreenRectUnsynced;
        }
    }

    /// <summary>The screen area from the placement as it stands, for a pass that has already laid out the rectangles above.</summary>
    internal Rect ScreenRectUnsynced
    {
        get
        {
            var corners = CornersUnsynced();
            var minX = corners.Min(c => c.X);
            var minY = corners.Min(c => c.Y);
            var maxX = corners.Max(c => c.X);
            var maxY = corners.Max(c => c.Y);
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>The screen area in the window's drawing convention: pixels with y down from the top-left corner.</summary>
    public Rect ScreenRectTopDown
    {
        get
        {
            var r = ScreenRect;
            return new Rect(r.X, SceneObject.Engine.Screen.Height - r.YMax, r.Width, r.Height);
        }
    }

    /// <summary>The pivot's point in the parent's units, for the current anchors and parent size.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform p) return Vector2.Zero;
            var parentRect = p.Rect;
            var lower = parentRect.Position + UiMath.Scale(anchorMin, parentRect.Size);
            var upper = parentRect.Position + UiMath.Scale(anchorMax, parentRect.Size);
            return lower + UiMath.Scale(upper - lower, pivot);
        }
    }

    /// <summary>The canvas that drives this rectangle when it is the root of a canvas.</summary>
    private Canvas? RootCanvas =>
        Parent is RectTransform ? null : SceneObject.GetComponent<Canvas>();

    /// <summary>Brings the local position in line with the anchored position, taking in a direct write first.</summary>
    internal void Sync()
    {
        if (RootCanvas is { } canvas)
        {
            canvas.PlaceRoot(this);
            return;
        }
        var local = LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        var reference = AnchorReference;
        if (TakesLocalPosition(xy)) anchoredPosition = xy - reference;
        var target = reference + anchoredPosition;
        if (target != xy) LocalPosition = new Vector3(target.X, target.Y, local.Z);
        writtenLocal = target;
        writtenWorld = Position;
        syncedParent = Parent;
        fresh = false;
    }

    /// <summary>Whether the local position was set from outside since the last sync and so overrides the anchored position.</summary>
    /// <remarks>A changed local position was written directly (or by a reparenting that kept the world placement). An
    /// unchanged one under a new parent means a reparenting that kept the world placement only when the object has
    /// not moved on screen; otherwise the object was attached as it was (a clone, or a reparenting that keeps the local
    /// placement) and its anchored position stands.</remarks>
    private bool TakesLocalPosition(Vector2 local)
    {
        if (local != writtenLocal) return true;
        if (fresh || Parent == syncedParent) return false;
        return (Position - writtenWorld).SqrMagnitude < 1e-6f;
    }

    /// <summary>Syncs this rectangle and every rectangle above it, from the top down.</summary>
    internal void SyncChain()
    {
        if (Parent is RectTransform p) p.SyncChain();
        Sync();
    }

    protected override Transform CreateEmptyFor(SceneObject owner) => new RectTransform(owner);

    protected override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is not RectTransform rect) return;
        anchorMin = rect.anchorMin;
        anchorMax = rect.anchorMax;
        pivot = rect.pivot;
        sizeDelta = rect.sizeDelta;
        anchoredPosition = rect.anchoredPosition;
        writtenLocal = rect.writtenLocal;
        fresh = true;
    }
}
