using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>What a perspective camera can see, for leaving out of the frame what lies wholly outside it: a mesh drawn there
/// costs the rasteriser its vertices and a draw call for no pixel.</summary>
public readonly struct ViewVolume
{
    private readonly Vector3 eye;
    private readonly Vector3 right;
    private readonly Vector3 up;
    private readonly Vector3 forward;
    private readonly float near;
    private readonly float far;
    // Inward unit normals of the four sides, in the camera's axes (x right, y up, z forward); each side passes through the eye.
    private readonly Vector3 leftSide;
    private readonly Vector3 rightSide;
    private readonly Vector3 bottomSide;
    private readonly Vector3 topSide;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 up, float verticalFieldOfView, float aspect, float near, float far)
    {
        this.eye = eye;
        this.forward = forward.Normalized;
        this.right = Vector3.Cross(up, this.forward).Normalized;
        this.up = Vector3.Cross(this.forward, this.right);
        this.near = near;
        this.far = far;
        var tanV = MathF.Tan(verticalFieldOfView * MathUtil.Deg2Rad / 2f);
        var tanH = tanV * aspect;
        leftSide = new Vector3(1f, 0f, tanH).Normalized;
        rightSide = new Vector3(-1f, 0f, tanH).Normalized;
        bottomSide = new Vector3(0f, 1f, tanV).Normalized;
        topSide = new Vector3(0f, -1f, tanV).Normalized;
    }

    public static ViewVolume Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, camera.Aspect, camera.NearClip,
            camera.FarClip);

    /// <summary>Whether any of the ball of <paramref name="radius"/> around <paramref name="center"/> (world space) may show.</summary>
    public bool MayShow(Vector3 center, float radius)
    {
        var offset = center - eye;
        var local = new Vector3(Vector3.Dot(offset, right), Vector3.Dot(offset, up), Vector3.Dot(offset, forward));
        return local.Z + radius >= near && local.Z - radius <= far
            && Vector3.Dot(leftSide, local) >= -radius && Vector3.Dot(rightSide, local) >= -radius
            && Vector3.Dot(bottomSide, local) >= -radius && Vector3.Dot(topSide, local) >= -radius;
    }
}
