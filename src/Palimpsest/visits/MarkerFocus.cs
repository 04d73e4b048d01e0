using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Visits;

/// <summary>The visit's markers in the keyboard's round: each marker standing on the model is a target of the engine's focus,
/// in the order of the model's marker points, and Enter on one opens or closes its panel; a frame over the focused marker's
/// disc follows it as the model turns.</summary>
public sealed class MarkerFocus : Component
{
    public const float FrameSize = 120f;

    public Visit? visit;

    /// <summary>The focused marker's index, −1 when none has focus.</summary>
    public int focusedIndex = -1;

    private readonly List<MarkerTarget> targets = new();
    private FocusSystem? focus;

    /// <summary>The indices of the markers that stand on the model, in order.</summary>
    public List<int> Focusable()
    {
        var result = new List<int>();
        if (!visit.Exists()) return result;
        for (var i = 0; i < visit.markers.Count; i++)
            if (visit.MarkerOn(i) is not null) result.Add(i);
        return result;
    }

    /// <summary>The screen point of the focused marker's disc; null without focus or when it is behind the camera.</summary>
    public Vector2? FocusedScreenPoint() => ScreenPointOf(focusedIndex);

    protected override void OnCreated()
    {
        focus = FocusSystem.Of(Engine);
        focus.FocusChanged += Follow;
    }

    protected override void OnDestroyed()
    {
        if (focus is not null) focus.FocusChanged -= Follow;
    }

    protected override void OnUpdate()
    {
        AddNewMarkers();
        Follow(focus?.Focused);
    }

    // The markers stand once the package is open, which may be frames after the scene starts.
    private void AddNewMarkers()
    {
        if (!visit.Exists() || focus is null) return;
        for (var i = targets.Count; i < visit.markers.Count; i++)
        {
            var target = new MarkerTarget(this, i);
            targets.Add(target);
            focus.Add(target, this);
        }
    }

    private Vector2? ScreenPointOf(int index)
    {
        if (visit?.MarkerOn(index) is not { } marker || Camera.MainOf(Engine) is not { } camera) return null;
        var point = camera.WorldToScreenPoint(marker.Transform.TransformPoint(MarkerTemplate.HeadCentre));
        return point.Z > 0f && !float.IsNaN(point.X) ? new Vector2(point.X, point.Y) : null;
    }

    private void Follow(object? focused)
    {
        focusedIndex = focused is MarkerTarget target && target.Owner == this ? target.Index : -1;
        var frame = Transform.Find("Frame")?.SceneObject;
        if (frame is null) return;
        var point = FocusedScreenPoint();
        frame.SetActive(point is not null);
        if (point is not { } p || frame.Transform is not RectTransform rect) return;
        var scale = rect.LossyScale.X == 0f ? 1f : rect.LossyScale.X;
        rect.AnchoredPosition = new Vector2(p.X / scale, p.Y / scale);
    }

    /// <summary>One marker as the focus sees it: the frame's square round its disc, the panel's title as its name.</summary>
    private sealed class MarkerTarget(MarkerFocus owner, int index) : IFocusTarget
    {
        public MarkerFocus Owner => owner;
        public int Index => index;

        public string Name => owner.visit?.MarkerOn(index)?.GetComponent<VisitMarker>()?.markerName ?? "";

        public bool CanFocus => owner.visit?.MarkerOn(index) is { ActiveInHierarchy: true };

        public Rect? ScreenRect
        {
            get
            {
                if (owner.ScreenPointOf(index) is not { } p) return null;
                var scale = owner.Transform is RectTransform rect && rect.LossyScale.X != 0f ? rect.LossyScale.X : 1f;
                var size = FrameSize * scale;
                return new Rect(p.X - size / 2f, owner.Engine.Screen.Height - p.Y - size / 2f, size, size);
            }
        }

        public SceneObject? SceneObject => owner.visit?.MarkerOn(index);

        public void Activate() => owner.visit?.UpdateSidebar(index);
    }
}
