using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>One convex piece of the square (a box, roof prism, spire or polygonal column) or a ball (a tree crown), traceable and meshable.</summary>
internal sealed class Solid
{
    private Solid(Vector3[] vertices, int[][] faces, Surface surface, string part)
    {
        Vertices = vertices;
        Faces = faces;
        Surface = surface;
        Part = part;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            Min = Vector3.Min(Min, v);
            Max = Vector3.Max(Max, v);
        }
        var centroid = Vector3.Zero;
        foreach (var v in vertices) centroid += v;
        centroid /= vertices.Length;
        Normals = new Vector3[faces.Length];
        Offsets = new float[faces.Length];
        for (int f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var a = vertices[face[0]];
            var n = Vector3.Zero;
            for (int i = 1; i + 1 < face.Length; i++)
                n += Vector3.Cross(vertices[face[i]] - a, vertices[face[i + 1]] - a);
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, a - centroid) < 0)
            {
                n = -n;
                Array.Reverse(face);
            }
            Normals[f] = n;
            Offsets[f] = Vector3.Dot(n, a);
        }
        IsBox = faces.Length == 6 && vertices.Length == 8 && Normals.All(n => MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z) > 0.9999f && (MathF.Abs(n.X) > 0.9999f || MathF.Abs(n.Y) > 0.9999f || MathF.Abs(n.Z) > 0.9999f));
    }

    private Solid(Vector3 centre, float radius, Surface surface, string part)
    {
        Vertices = [];
        Faces = [];
        Normals = [];
        Offsets = [];
        IsBall = true;
        Centre = centre;
        Radius = radius;
        Min = centre - new Vector3(radius);
        Max = centre + new Vector3(radius);
        Surface = surface;
        Part = part;
    }

    public Vector3[] Vertices { get; }
    /// <summary>Vertex indices of each face, counter-clockwise seen from outside.</summary>
    public int[][] Faces { get; }
    public Vector3[] Normals { get; }
    public float[] Offsets { get; }
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public bool IsBox { get; }
    public bool IsBall { get; }
    public Vector3 Centre { get; }
    public float Radius { get; }
    public Surface Surface { get; }
    /// <summary>The node of the 3D model this solid belongs to ("Maisons", "Eglise"...).</summary>
    public string Part { get; }

    public static Solid Box(Vector3 min, Vector3 max, Surface surface, string part)
    {
        Vector3[] v =
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, min.Y, max.Z), new(min.X, min.Y, max.Z),
            new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z),
        ];
        int[][] f = [[0, 1, 2, 3], [4, 7, 6, 5], [0, 4, 5, 1], [1, 5, 6, 2], [2, 6, 7, 3], [3, 7, 4, 0]];
        return new Solid(v, f, surface, part);
    }

    /// <summary>A gable roof over a rectangle at height y: the ridge runs along x when alongX, else along z.</summary>
    public static Solid GableRoof(Vector3 min, Vector3 max, float y, float rise, bool alongX, Surface surface, string part)
    {
        Vector3[] v;
        if (alongX)
        {
            float zm = (min.Z + max.Z) / 2;
            v = [new(min.X, y, min.Z), new(max.X, y, min.Z), new(max.X, y, max.Z), new(min.X, y, max.Z), new(min.X, y + rise, zm), new(max.X, y + rise, zm)];
            return new Solid(v, [[0, 1, 2, 3], [0, 4, 5, 1], [3, 2, 5, 4], [0, 3, 4], [1, 5, 2]], surface, part);
        }
        float xm = (min.X + max.X) / 2;
        v = [new(min.X, y, min.Z), new(max.X, y, min.Z), new(max.X, y, max.Z), new(min.X, y, max.Z), new(xm, y + rise, min.Z), new(xm, y + rise, max.Z)];
        return new Solid(v, [[0, 1, 2, 3], [0, 3, 5, 4], [1, 4, 5, 2], [0, 4, 1], [3, 2, 5]], surface, part);
    }

    /// <summary>A hipped (mansard-like) roof: a frustum whose top is the rectangle shrunk by inset.</summary>
    public static Solid Frustum(Vector3 min, Vector3 max, float y, float rise, float inset, Surface surface, string part)
    {
        float t = y + rise;
        Vector3[] v =
        [
            new(min.X, y, min.Z), new(max.X, y, min.Z), new(max.X, y, max.Z), new(min.X, y, max.Z),
            new(min.X + inset, t, min.Z + inset), new(max.X - inset, t, min.Z + inset), new(max.X - inset, t, max.Z - inset), new(min.X + inset, t, max.Z - inset),
        ];
        int[][] f = [[0, 1, 2, 3], [4, 7, 6, 5], [0, 4, 5, 1], [1, 5, 6, 2], [2, 6, 7, 3], [3, 7, 4, 0]];
        return new Solid(v, f, surface, part);
    }

    /// <summary>A pyramid over a square of half-size h centred at (cx, y, cz): spires, parasols, roofs of kiosks.</summary>
    public static Solid Pyramid(float cx, float cz, float y, float halfSize, float height, Surface surface, string part, int sides = 4)
    {
        var v = new Vector3[sides + 1];
        float r = sides == 4 ? halfSize * MathF.Sqrt(2) : halfSize;
        float start = sides == 4 ? MathF.PI / 4 : 0;
        for (int i = 0; i < sides; i++)
        {
            float a = start + i * 2 * MathF.PI / sides;
            v[i] = new Vector3(cx + r * MathF.Cos(a), y, cz + r * MathF.Sin(a));
        }
        v[sides] = new Vector3(cx, y + height, cz);
        var faces = new int[sides + 1][];
        faces[0] = Enumerable.Range(0, sides).ToArray();
        for (int i = 0; i < sides; i++) faces[i + 1] = [i, (i + 1) % sides, sides];
        return new Solid(v, faces, surface, part);
    }

    /// <summary>A vertical polygonal column (basins, posts, kiosks); topRadius lets it taper.</summary>
    public static Solid Column(float cx, float cz, float y0, float y1, float radius, int sides, Surface surface, string part, float? topRadius = null)
    {
        float rt = topRadius ?? radius;
        var v = new Vector3[sides * 2];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * 2 * MathF.PI / sides;
            v[i] = new Vector3(cx + radius * MathF.Cos(a), y0, cz + radius * MathF.Sin(a));
            v[i + sides] = new Vector3(cx + rt * MathF.Cos(a), y1, cz + rt * MathF.Sin(a));
        }
        var faces = new int[sides + 2][];
        faces[0] = Enumerable.Range(0, sides).ToArray();
        faces[1] = Enumerable.Range(sides, sides).ToArray();
        for (int i = 0; i < sides; i++) faces[i + 2] = [i, (i + 1) % sides, sides + (i + 1) % sides, sides + i];
        return new Solid(v, faces, surface, part);
    }

    public static Solid Ball(Vector3 centre, float radius, Surface surface, string part) => new(centre, radius, surface, part);
}
