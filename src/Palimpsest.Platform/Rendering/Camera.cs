using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Rendering;

/// <summary>A perspective view of the scene from its object's position along its forward (+z) axis.</summary>
/// <remarks>Screen points are in pixels with x to the right and y up from the bottom-left corner.</remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Whether this is the scene's main camera; the first active one marked so wins.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Cameras with a higher depth draw later, over those with a lower one.</summary>
    public float Depth { get; set; }

    public static Camera? Main => MainOf(Hosting.Engine.Current);

    /// <summary>The first enabled camera marked main on an active object of the scene or of the kept objects.</summary>
    public static Camera? MainOf(Hosting.Engine engine)
    {
        foreach (var root in engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots))
            foreach (var camera in root.GetComponentsInChildren<Camera>())
                if (camera.IsMain && camera.Enabled) return camera;
        return null;
    }

    private static ScreenInfo Screen => Hosting.Engine.Current.Screen;

    public float Aspect => Screen.Aspect;

    public Matrix4x4 WorldToCameraMatrix => Transform.WorldToLocalMatrix;

    public Matrix4x4 ProjectionMatrix => Matrix4x4.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var direction = ViewDirection(screenPoint);
        return new Ray(Transform.Position, Transform.Rotation * direction);
    }

    /// <summary>The direction in camera space (z forward) through a screen point.</summary>
    public Vector3 ViewDirection(Vector2 screenPoint)
    {
        var ndcX = screenPoint.X / Math.Max(1, Screen.Width) * 2f - 1f;
        var ndcY = screenPoint.Y / Math.Max(1, Screen.Height) * 2f - 1f;
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f).Normalized;
    }

    /// <summary>Where a world point appears on screen, in pixels; Z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Quaternion.Inverse(Transform.Rotation) * (world - Transform.Position);
        var tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, 0f);
        var ndcX = local.X / (local.Z * tanHalf * Aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) / 2f * Screen.Width, (ndcY + 1f) / 2f * Screen.Height, local.Z);
    }
}
