using System.Numerics;
using Palimpsest.Tour.Render;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour.Content;

/// <summary>Frames the 1 to 3 pictures of a landmark: as seen from the marker's standpoint, then closer views from either side.</summary>
internal static class PictureViews
{
    public static IReadOnlyList<(Vector3 Eye, Vector3 Target, float Fov)> For(Tracer tracer, Vector3 standpoint, Landmark landmark, int seed)
    {
        int count = 1 + (int)((uint)seed % 3);
        var views = new List<(Vector3, Vector3, float)>();
        float distance = Vector3.Distance(standpoint, landmark.Focus);
        float fov = Math.Clamp(2 * MathF.Atan(landmark.Size * 0.65f / distance) * 180 / MathF.PI, 22, 70);
        views.Add((standpoint, landmark.Focus, fov));

        var back = standpoint - landmark.Focus;
        back.Y = 0;
        if (back.LengthSquared() < 1e-4f) back = -Vector3.UnitZ;
        back = Vector3.Normalize(back);
        foreach (float turn in new[] { 28f, -38f, 60f, -65f })
        {
            if (views.Count == count) break;
            float a = turn * MathF.PI / 180;
            var dir = new Vector3(back.X * MathF.Cos(a) + back.Z * MathF.Sin(a), 0, -back.X * MathF.Sin(a) + back.Z * MathF.Cos(a));
            float range = MathF.Max(landmark.Size * 1.3f, 7);
            var eye = landmark.Focus + dir * range;
            eye.Y = 1.7f;
            eye.X = Math.Clamp(eye.X, -SquareBuilder.HalfWidth + 1.5f, SquareBuilder.HalfWidth - 1.5f);
            eye.Z = Math.Clamp(eye.Z, -SquareBuilder.HalfDepth + 1.5f, SquareBuilder.HalfDepth - 1.5f);
            if (Blocked(tracer, eye, landmark) || Inside(tracer.Scene, eye)) continue;
            float near = Vector3.Distance(eye, landmark.Focus);
            views.Add((eye, landmark.Focus, Math.Clamp(2 * MathF.Atan(landmark.Size * 0.6f / near) * 180 / MathF.PI, 30, 75)));
        }
        return views;
    }

    private static bool Blocked(Tracer tracer, Vector3 eye, Landmark landmark)
    {
        var toward = landmark.Focus - eye;
        float distance = toward.Length();
        tracer.Nearest(tracer.IndexFor(eye), toward / distance, out float t, out _);
        return t < distance - landmark.Size * 0.6f;
    }

    private static bool Inside(SquareScene scene, Vector3 p) =>
        scene.Solids.Any(s => p.X > s.Min.X - 0.5f && p.X < s.Max.X + 0.5f && p.Z > s.Min.Z - 0.5f && p.Z < s.Max.Z + 0.5f && p.Y < s.Max.Y + 0.3f && p.Y > s.Min.Y - 0.3f);
}
