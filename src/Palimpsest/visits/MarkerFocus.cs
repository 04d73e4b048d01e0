using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Visits;

/// <summary>The keyboard focus among the visit's markers: which marker Tab and Shift+Tab have reached, shown as a frame over
/// that marker's disc that follows it as the model turns.</summary>
public sealed class MarkerFocus : Component
{
    public const float FrameSize = 120f;

    public Visit? visit;

    /// <summary>The focused marker's index, −1 when none has focus.</summary>
    public int focusedIndex = -1;

    /// <summary>The indices of the markers that stand on the model, in order.</summary>
    public List<int> Focusable()
    {
        var result = new List<int>();
        if (!visit.Exists()) return result;
        for (var i = 0; i < visit.markers.Count; i++)
            if (visit.MarkerOn(i) is not null) result.Add(i);
        return result;
    }

    /// <summary>Moves the focus to the next marker, or the previous one, wrapping round; the first press takes the first (or last).</summary>
    public void Move(bool backwards)
    {
        var indices = Focusable();
        if (indices.Count == 0) return;
        var at = indices.IndexOf(focusedIndex);
        if (at < 0) at = backwards ? indices.Count - 1 : 0;
        else at = (at + (backwards ? indices.Count - 1 : 1)) % indices.Count;
        focusedIndex = indices[at];
        Follow();
    }

    /// <summary>The screen point of the focused marker's disc; null without focus or when it is behind the camera.</summary>
    public Vector2? FocusedScreenPoint()
    {
        if (visit?.MarkerOn(focusedIndex) is not { } marker || Camera.MainOf(Engine) is not { } camera) return null;
        var point = camera.WorldToScreenPoint(marker.Transform.TransformPoint(MarkerTemplate.HeadCentre));
        return point.Z > 0f && !float.IsNaN(point.X) ? new Vector2(point.X, point.Y) : null;
    }

    /// <summary>The focused marker's object, null when none has focus.</summary>
    public SceneObject? FocusedMarker => visit.Exists() ? visit.MarkerOn(focusedIndex) : null;

    // the reader's focus source before the visit opened, which this one falls back on and gives back
    private Func<object?>? outerFocus;

    // Screen readers follow this focus while the visit is open.
    protected override void OnCreated()
    {
        if (Engine.GetSystem<UiAccessibleMirror>() is not { } mirror) return;
        outerFocus = mirror.FocusSource;
        mirror.FocusSource = () => FocusedMarker ?? outerFocus?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (Engine.GetSystem<UiAccessibleMirror>() is { } mirror) mirror.FocusSource = outerFocus;
    }

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var frame = Transform.Find("Frame")?.SceneObject;
        if (frame is null) return;
        var point = FocusedScreenPoint();
        frame.SetActive(point is not null);
        if (point is not { } p || frame.Transform is not RectTransform rect) return;
        var scale = rect.LossyScale.X == 0f ? 1f : rect.LossyScale.X;
        rect.AnchoredPosition = new Vector2(p.X / scale, p.Y / scale);
    }
}
