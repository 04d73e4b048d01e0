using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.HomeScreen;

/// <summary>A flat round floor facing up: one colour out to an inner radius, then shading off towards the rim so that its
/// edge melts into the sky's haze.</summary>
public static class GroundDisc
{
    public static Mesh Create(float innerRadius, float outerRadius, int segments, Color centre, Color rim)
    {
        var ring = segments + 1;
        var vertices = new Vector3[1 + 2 * ring];
        var colors = new Color[vertices.Length];
        vertices[0] = Vector3.Zero;
        colors[0] = centre;
        for (var i = 0; i < ring; i++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
            vertices[1 + i] = new Vector3(cos * innerRadius, 0f, sin * innerRadius);
            colors[1 + i] = centre;
            vertices[1 + ring + i] = new Vector3(cos * outerRadius, 0f, sin * outerRadius);
            colors[1 + ring + i] = rim;
        }
        var normals = Enumerable.Repeat(Vector3.Up, vertices.Length).ToArray();
        var uv = vertices.Select(v => new Vector2(0.5f + v.X / (2f * outerRadius), 0.5f + v.Z / (2f * outerRadius))).ToArray();

        // Every triangle is ordered so that Cross(b − a, c − a) points up: the faces look at the sky.
        var triangles = new List<int>(segments * 9);
        for (var i = 0; i < segments; i++)
        {
            int inner = 1 + i, innerNext = 2 + i, outer = 1 + ring + i, outerNext = 2 + ring + i;
            triangles.AddRange([0, innerNext, inner]);
            triangles.AddRange([inner, innerNext, outerNext]);
            triangles.AddRange([inner, outerNext, outer]);
        }
        return new Mesh("Ground Disc") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles.ToArray() };
    }
}
