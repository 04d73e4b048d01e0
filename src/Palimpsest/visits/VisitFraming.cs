using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>How far the camera must stand to see a whole model: the corners of the model's meshes, and the nearest distance
/// at which all of them fall inside a window of the view.</summary>
public static class VisitFraming
{
    /// <summary>The corners of every mesh below <paramref name="model"/> (the model's own and its markers'), in the model's
    /// own frame, so that they follow the model as it turns.</summary>
    public static List<Vector3> LocalCorners(SceneObject model)
    {
        var points = new List<Vector3>();
        foreach (var filter in model.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.Mesh is not { VertexCount: > 0 } mesh) continue;
            var min = mesh.Bounds.Min;
            var max = mesh.Bounds.Max;
            for (var c = 0; c < 8; c++)
            {
                var local = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                points.Add(model.Transform.InverseTransformPoint(filter.Transform.TransformPoint(local)));
            }
        }
        return points;
    }

    /// <summary>Where a camera turned to <paramref name="rotation"/> must stand to see every point as large as it can: the
    /// point it aims at and its distance back from there. Every point then lies in front of the camera, within
    /// <paramref name="marginX"/> of the view's horizontal half-extent and <paramref name="marginY"/> of its vertical one
    /// (1 is the very edge), with the same room left on either side along the axis that decides the distance.</summary>
    public static (Vector3 Target, float Distance) Frame(IReadOnlyList<Vector3> points, Quaternion rotation, float fieldOfView,
        float aspect, float marginX, float marginY)
    {
        if (points.Count == 0) return (Vector3.Zero, 10f);
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var tanY = tan * marginY;
        var tanX = tan * aspect * marginX;
        var inverse = Quaternion.Inverse(rotation);
        // In the camera's frame a camera at (a, b, −d) sees a point (x, y, z) inside the window when |x − a| ≤ tanX (z + d)
        // and |y − b| ≤ tanY (z + d): a lies between max(x − tanX z) − tanX d and min(x + tanX z) + tanX d, which leaves
        // room for it once d ≥ (max(x − tanX z) − min(x + tanX z)) / 2 tanX; likewise b. The middle of each range is the
        // same whatever d.
        float lowX = float.MinValue, highX = float.MaxValue, lowY = float.MinValue, highY = float.MaxValue;
        foreach (var point in points)
        {
            var p = inverse * point;
            lowX = MathF.Max(lowX, p.X - tanX * p.Z);
            highX = MathF.Min(highX, p.X + tanX * p.Z);
            lowY = MathF.Max(lowY, p.Y - tanY * p.Z);
            highY = MathF.Min(highY, p.Y + tanY * p.Z);
        }
        var distance = MathF.Max(MathF.Max((lowX - highX) / (2f * tanX), (lowY - highY) / (2f * tanY)), 0.1f);
        return (rotation * new Vector3((lowX + highX) / 2f, (lowY + highY) / 2f, 0f), distance);
    }
}
