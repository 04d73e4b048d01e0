using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>How far the camera must stand to see a whole model that turns about its vertical axis: the points that bound
/// the model, swept round that axis, and the nearest distance at which all of them fall inside the view.</summary>
public static class VisitFraming
{
    /// <summary>How many directions round the vertical axis a bounding point is swept through.</summary>
    public const int SweepSteps = 16;

    /// <summary>The corners of every mesh below <paramref name="model"/>, in the model's parent frame, swept round the model's
    /// vertical axis so that any turn of the model stays inside them.</summary>
    public static List<Vector3> SweptCorners(SceneObject model)
    {
        var pivot = model.Transform.Position;
        var points = new List<Vector3>();
        foreach (var filter in model.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.Mesh is not { VertexCount: > 0 } mesh) continue;
            var min = mesh.Bounds.Min;
            var max = mesh.Bounds.Max;
            for (var c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var world = filter.Transform.TransformPoint(local) - pivot;
                var radius = MathF.Sqrt(world.X * world.X + world.Z * world.Z);
                for (var s = 0; s < SweepSteps; s++)
                {
                    var (sin, cos) = MathF.SinCos(2f * MathF.PI * s / SweepSteps);
                    // The chord between two sweep steps cuts inside the circle; pushing the points out keeps the arc inside.
                    var r = radius / MathF.Cos(MathF.PI / SweepSteps);
                    points.Add(pivot + new Vector3(cos * r, world.Y, sin * r));
                }
            }
        }
        return points;
    }

    /// <summary>The smallest distance along the camera's backward axis from <paramref name="centre"/> at which every point
    /// lies in front of the camera and within <paramref name="margin"/> of the view's half-extent (1 is the very edge).</summary>
    public static float FitDistance(IReadOnlyList<Vector3> points, Vector3 centre, Quaternion rotation, float fieldOfView,
        float aspect, float margin)
    {
        if (points.Count == 0) return 10f;
        var tanY = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f) * margin;
        var tanX = tanY * aspect;
        var inverse = Quaternion.Inverse(rotation);
        var local = points.Select(p => inverse * (p - centre)).ToArray();
        // A point at (x, y, z) in the camera's frame around the centre needs z + d ≥ |x| / tanX and ≥ |y| / tanY.
        var needed = 0f;
        foreach (var p in local)
            needed = MathF.Max(needed, MathF.Max(MathF.Abs(p.X) / tanX, MathF.Abs(p.Y) / tanY) - p.Z);
        return MathF.Max(needed, 0.1f);
    }
}
