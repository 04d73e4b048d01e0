using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.HomeScreen;

/// <summary>A flat round floor facing up, shaded from its centre to a darker rim, for the ring of models to stand on.</summary>
public static class GroundDisc
{
    public static Mesh Create(float radius, int segments, Color centre, Color rim)
    {
        var vertices = new Vector3[segments + 2];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        vertices[0] = Vector3.Zero;
        colors[0] = centre;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (var i = 0; i <= segments; i++)
        {
            var angle = 2f * MathF.PI * i / segments;
            var (sin, cos) = MathF.SinCos(angle);
            vertices[i + 1] = new Vector3(cos * radius, 0f, sin * radius);
            colors[i + 1] = rim;
            uv[i + 1] = new Vector2(0.5f + cos / 2f, 0.5f + sin / 2f);
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = Vector3.Up;

        // Each wedge runs centre, next, this: clockwise seen from above, so the face looks up.
        var triangles = new int[segments * 3];
        for (var i = 0; i < segments; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 2;
            triangles[i * 3 + 2] = i + 1;
        }
        return new Mesh("Ground Disc") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
    }
}
