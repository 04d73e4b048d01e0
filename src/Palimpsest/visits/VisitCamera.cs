using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>Frames the visit's model whole, from a little above the square's south side, with a band of sky over it, and
/// moves closer or further on request. The framing follows the model as a drag turns it: the camera aims at the middle of
/// the model as it now stands and keeps all of it between the back button's bar and the hint.</summary>
public sealed class VisitCamera : Component
{
    /// <summary>Low enough that the horizon stays in view (below half the field of view), high enough to see into the square.</summary>
    public const float Pitch = 18f;

    /// <summary>How much of the view's half-width the model may take.</summary>
    public const float MarginX = 0.9f;

    /// <summary>How much of the view's half-height the model may take: the rest holds the back button above and the hint below.</summary>
    public const float MarginY = 0.76f;

    public const float MinZoom = 1f;
    public const float MaxZoom = 2.2f;
    public const float DefaultZoom = 1f;
    public const float ZoomStep = 1.12f;

    /// <summary>How quickly the view slides aside for an open panel, per second.</summary>
    public const float DefaultShiftRate = 7f;

    public Visit? visit;

    /// <summary>The sky dome, kept round the camera so that its horizon is the camera's own at any distance.</summary>
    public SceneObject? sky;

    /// <summary>Distance as a multiple of the nearest distance that still shows the whole model.</summary>
    public float zoom = DefaultZoom;

    public float shiftRate = DefaultShiftRate;

    private List<Vector3>? corners;
    private Vector3[] placed = [];
    private Vector3 target;
    private Quaternion fittedTurn;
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
        return v.sidebars.MadeAt(v.openedSidebarIndex)?.Transform is Palimpsest.Platform.UI.RectTransform panel ? panel.ScreenRect.Width / 2f : 0f;
    }

    /// <summary>Fits the model as it stands now, again whenever it has turned or the window changed shape.</summary>
    private void Fit(Camera camera)
    {
        if (visit?.asset is not { IsDestroyed: false } model) return;
        corners ??= VisitFraming.LocalCorners(model);
        var turn = model.Transform.Rotation;
        if (MathF.Abs(camera.Aspect - fittedAspect) <= 1e-4f && turn == fittedTurn) return;
        (fittedAspect, fittedTurn) = (camera.Aspect, turn);
        if (placed.Length != corners.Count) placed = new Vector3[corners.Count];
        for (var i = 0; i < corners.Count; i++) placed[i] = model.Transform.TransformPoint(corners[i]);
        (target, fitDistance) = VisitFraming.Frame(placed, ViewRotation, camera.FieldOfView, camera.Aspect, MarginX, MarginY);
    }

    private void Place()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        Fit(camera);
        var rotation = ViewRotation;
        var distance = fitDistance * zoom;
        shiftPixels += (PanelShift() - shiftPixels) * MathF.Min(1f, Engine.Time.DeltaTime * shiftRate);
        var unitsPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f) / Math.Max(1, Engine.Screen.Height);
        Transform.Position = target - rotation * Vector3.Forward * distance + rotation * Vector3.Right * (shiftPixels * unitsPerPixel);
        Transform.Rotation = rotation;
        camera.FarClip = MathF.Max(2000f, fitDistance * MaxZoom * 4f);
        if (sky is { IsDestroyed: false }) sky.Transform.Position = Transform.Position;
    }
}
