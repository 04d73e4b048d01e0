using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>Frames the visit's model whole from above the square's south side, and moves closer or further on request
/// within limits that keep the whole model, at any turn, in view.</summary>
public sealed class VisitCamera : Component
{
    public const float Pitch = 30f;
    public const float Margin = 0.97f;
    public const float MinZoom = 1f;
    public const float MaxZoom = 2.2f;
    public const float DefaultZoom = 1f;
    public const float ZoomStep = 1.12f;

    /// <summary>How quickly the view slides aside for an open panel, per second.</summary>
    public const float DefaultShiftRate = 7f;

    public Visit? visit;

    /// <summary>Distance as a multiple of the nearest distance that still shows the whole model.</summary>
    public float zoom = DefaultZoom;

    public float shiftRate = DefaultShiftRate;

    private List<Vector3>? bounds;
    private Vector3 centre;
    private float fittedAspect = -1f;
    private float fitDistance = 60f;

    /// <summary>Pixels the model's centre stands left of the screen's centre, so that an open panel does not hide it.</summary>
    private float shiftPixels;

    public float FitDistanceNow => fitDistance;

    public Quaternion ViewRotation => Quaternion.Euler(Pitch, 0f, 0f);

    protected override void OnFirstFrame() => Place();

    protected override void OnUpdate() => Place();

    /// <summary>Moves the camera closer, down to the whole-model distance.</summary>
    public void Closer() => zoom = Math.Clamp(zoom / ZoomStep, MinZoom, MaxZoom);

    /// <summary>Moves the camera further, up to its outer limit.</summary>
    public void Further() => zoom = Math.Clamp(zoom * ZoomStep, MinZoom, MaxZoom);

    /// <summary>Half the width an open panel covers, in pixels; 0 with every panel closed.</summary>
    private float PanelShift()
    {
        if (visit is not { openedSidebarIndex: >= 0 } v || v.openedSidebarIndex >= v.sidebars.Count) return 0f;
        return v.sidebars[v.openedSidebarIndex].Transform is Palimpsest.Platform.UI.RectTransform panel ? panel.ScreenRect.Width / 2f : 0f;
    }

    private void Place()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        if (bounds is null && visit?.asset is { IsDestroyed: false } model)
        {
            bounds = VisitFraming.SweptCorners(model);
            var ys = bounds.Count > 0 ? bounds.Select(p => p.Y).ToArray() : [0f];
            centre = model.Transform.Position + new Vector3(0f, (ys.Min() + ys.Max()) / 2f - model.Transform.Position.Y, 0f);
            fittedAspect = -1f;
        }
        if (bounds is not null && MathF.Abs(camera.Aspect - fittedAspect) > 1e-4f)
        {
            fittedAspect = camera.Aspect;
            fitDistance = VisitFraming.FitDistance(bounds, centre, ViewRotation, camera.FieldOfView, camera.Aspect, Margin);
        }
        var rotation = ViewRotation;
        var distance = fitDistance * zoom;
        shiftPixels += (PanelShift() - shiftPixels) * MathF.Min(1f, Engine.Time.DeltaTime * shiftRate);
        var unitsPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f) / Math.Max(1, Engine.Screen.Height);
        Transform.Position = centre - rotation * Vector3.Forward * distance + rotation * Vector3.Right * (shiftPixels * unitsPerPixel);
        Transform.Rotation = rotation;
        camera.FarClip = MathF.Max(2000f, fitDistance * MaxZoom * 4f);
    }
}
