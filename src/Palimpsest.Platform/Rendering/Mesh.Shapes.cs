using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// A sphere seen from its centre, for 360° panoramas: faces look inward, and an equirectangular image reads the right
    /// way round from the centre (not mirrored).
    /// </summary>
    /// <remarks>
    /// Direction (yaw θ, elevation φ) maps to u = 0.5 + θ / 360° and v = 0.5 + φ / 180°, θ turning +z towards +x:
    /// the image centre is straight ahead (+z), its right half to the right (+x), its top row straight up.
    /// The seam behind (−z) has two columns of vertices, one at u = 0 and one at u = 1, so no triangle spans the wrap.
    /// </remarks>
    public static Mesh CreateInsideSphere(int longitudeSegments = 64, int latitudeSegments = 32, float radius = 0.5f)
    {
        var mesh = BuildSphere(longitudeSegments, latitudeSegments, radius, inward: true);
        mesh.Name = "Inside Sphere";
        return mesh;
    }

    /// <summary>A sphere seen from outside (markers, props), its image reading the right way round from outside.</summary>
    public static Mesh CreateSphere(int longitudeSegments = 32, int latitudeSegments = 16, float radius = 0.5f)
    {
        var mesh = BuildSphere(longitudeSegments, latitudeSegments, radius, inward: false);
        mesh.Name = "Sphere";
        return mesh;
    }

    /// <summary>The direction from a panorama sphere's centre that shows the image point (u, v), v up from the image's bottom.</summary>
    public static Vector3 PanoramaDirection(float u, float v)
    {
        var yaw = (u - 0.5f) * 2f * MathF.PI;
        var elevation = (v - 0.5f) * MathF.PI;
        var ring = MathF.Cos(elevation);
        return new Vector3(MathF.Sin(yaw) * ring, MathF.Sin(elevation), MathF.Cos(yaw) * ring);
    }

    private static Mesh BuildSphere(int longitudeSegments, int latitudeSegments, float radius, bool inward)
    {
        if (longitudeSegments < 3 || latitudeSegments < 2)
            throw new ArgumentOutOfRangeException(nameof(longitudeSegments), "A sphere needs at least 3 × 2 segments.");
        var columns = longitudeSegments + 1;
        var rows = latitudeSegments + 1;
        var vertices = new Vector3[columns * rows];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var j = 0; j < rows; j++)
        {
            var v = (float)j / latitudeSegments;
            for (var i = 0; i < columns; i++)
            {
                var u = (float)i / longitudeSegments;
                var direction = PanoramaDirection(u, v);
                // Seen from outside, the inside layout would read mirrored; mirroring x puts it right again.
                if (!inward) direction.X = -direction.X;
                var k = j * columns + i;
                vertices[k] = direction * radius;
                normals[k] = inward ? -direction : direction;
                uv[k] = new Vector2(u, v);
            }
        }

        // Cell corners seen from the centre: i + 1 lies to the right, j + 1 above. From there (bl, tl, tr) and
        // (bl, tr, br) run clockwise; the mirror in x of the outside sphere turns them clockwise seen from outside.
        var triangles = new int[longitudeSegments * latitudeSegments * 6];
        var t = 0;
        for (var j = 0; j < latitudeSegments; j++)
        {
            for (var i = 0; i < longitudeSegments; i++)
            {
                var bl = j * columns + i;
                var br = bl + 1;
                var tl = bl + columns;
                var tr = tl + 1;
                triangles[t++] = bl; triangles[t++] = tl; triangles[t++] = tr;
                triangles[t++] = bl; triangles[t++] = tr; triangles[t++] = br;
            }
        }
        return new Mesh { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
    }

    /// <summary>A cube of side 1 around the origin, four vertices a face so that each face has its own normal and full image.</summary>
    public static Mesh CreateCube()
    {
        var builder = new FaceBuilder();
        builder.Add(Vector3.Right, Vector3.Up);
        builder.Add(Vector3.Left, Vector3.Up);
        builder.Add(Vector3.Up, Vector3.Forward);
        builder.Add(Vector3.Down, Vector3.Back);
        builder.Add(Vector3.Forward, Vector3.Up);
        builder.Add(Vector3.Back, Vector3.Up);
        return builder.Build("Cube");
    }

    /// <summary>A square of side 1 in the xy plane facing −z, so that a camera looking along +z sees its front the right way round.</summary>
    public static Mesh CreateQuad()
    {
        var builder = new FaceBuilder(offset: 0f);
        builder.Add(Vector3.Back, Vector3.Up);
        return builder.Build("Quad");
    }

    private sealed class FaceBuilder(float offset = 0.5f)
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uv = new();
        private readonly List<int> triangles = new();

        /// <summary>Adds a unit square facing <paramref name="normal"/>, its image upright along <paramref name="up"/> seen from the front.</summary>
        public void Add(Vector3 normal, Vector3 up)
        {
            // Looking at the face means looking along −normal; in a left-handed frame the viewer's right is up × forward.
            var right = Vector3.Cross(up, -normal);
            var center = normal * offset;
            var first = vertices.Count;
            vertices.Add(center - right * 0.5f - up * 0.5f);
            vertices.Add(center + right * 0.5f - up * 0.5f);
            vertices.Add(center - right * 0.5f + up * 0.5f);
            vertices.Add(center + right * 0.5f + up * 0.5f);
            for (var i = 0; i < 4; i++) normals.Add(normal);
            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(1f, 0f));
            uv.Add(new Vector2(0f, 1f));
            uv.Add(new Vector2(1f, 1f));
            triangles.AddRange([first, first + 2, first + 3, first, first + 3, first + 1]);
        }

        public Mesh Build(string name) => new(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = uv.ToArray(),
            Triangles = triangles.ToArray(),
        };
    }
}
