using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>Puts each target's object where the camera sees the target, from the latest frame's pose, and shows it (its marker
/// and caption) only while the target is tracked.</summary>
/// <remarks>The 3D camera stands at the origin looking along +z, so the tracker's camera space is the scene's world space.
/// A target's object is scaled to the target's width, so its marker's parts are in units of that width.</remarks>
public sealed class TargetPlacer : Component
{
    public const string MarkerName = "Marker";
    public const string FrameName = "Frame";

    /// <summary>Captions that name each target's group on screen, by target name; each sits just below its target.</summary>
    public Dictionary<string, RectTransform> captions = new();



    protected override void OnUpdate() => Place(Engine.Devices().Ar.LatestFrame);

    public void Place(ArFrame? frame)
    {
        var targets = frame?.Targets ?? [];
        var focal = frame is null ? 0f : ArProjection.FocalPixels(frame.VerticalFieldOfView, frame.Height);
        foreach (var child in Transform.Children.ToArray())
        {
            var obj = child.SceneObject;
            var tracked = targets.FirstOrDefault(t => t.Name == obj.Name);
            var size = tracked is null || frame is null
                ? Vector2.Zero
                : ArProjection.TargetSize(tracked.Corners, tracked.Position, tracked.Rotation, focal, frame.Width, frame.Height);
            var shown = size.X > 0f && size.Y > 0f;
            obj.SetActive(shown);
            captions.TryGetValue(obj.Name, out var caption);
            if (!shown)
            {
                caption?.SceneObject.SetActive(false);
                continue;
            }
            child.Position = ArProjection.ToEngine(tracked!.Position);
            child.Rotation = ArProjection.ToEngine(tracked.Rotation).Normalized;
            child.LocalScale = new Vector3(size.X, size.X, size.X);
            FitFrame(child, Math.Clamp(size.Y / size.X, 0.2f, 5f));
            PlaceCaption(caption, child);
        }
    }

    /// <summary>Stretches the outline and the press area over a target that is taller or shorter than it is wide.</summary>
    private static void FitFrame(Transform target, float aspect)
    {
        if (target.Find(MarkerName + "/" + FrameName) is { } frame) frame.LocalScale = new Vector3(1f, aspect, 1f);
        if (target.Find(MarkerName)?.SceneObject.GetComponent<BoxCollider>() is { } collider)
            collider.Size = new Vector3(collider.Size.X, aspect, collider.Size.Z);
    }

    private void PlaceCaption(RectTransform? caption, Transform target)
    {
        if (caption is null || Camera.MainOf(Engine) is not { } camera) return;
        var point = camera.WorldToScreenPoint(target.TransformPoint(new Vector3(0f, -VuforiaScene.CaptionDrop * FrameAspect(target), 0f)));
        var visible = point.Z > 0f && !float.IsNaN(point.X);
        caption.SceneObject.SetActive(visible);
        if (!visible) return;
        var scale = caption.Parent?.LossyScale.X is > 0f and var s ? s : 1f;
        caption.AnchoredPosition = new Vector2(point.X / scale, point.Y / scale);
    }

    private static float FrameAspect(Transform target) => target.Find(MarkerName + "/" + FrameName)?.LocalScale.Y ?? 1f;
}
