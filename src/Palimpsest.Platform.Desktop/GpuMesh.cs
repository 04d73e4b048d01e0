using Raylib_cs;
using Mesh = Palimpsest.Platform.Rendering.Mesh;
using Vector3 = Palimpsest.Platform.Mathematics.Vector3;

namespace Palimpsest.Platform.Desktop;

/// <summary>The GPU copy of a mesh in raylib's layout: uploaded when first drawn, rebuilt when the mesh changes, freed with it.</summary>
/// <remarks>
/// Our front faces run clockwise, OpenGL's anticlockwise, so each triangle's last two corners swap on the way.
/// Our v runs up from the image's bottom while the image's top row is the first one uploaded, so v becomes 1 − v.
/// Raylib indices are 16-bit; a larger mesh is sent as a plain triangle list.
/// </remarks>
internal sealed class GpuMesh : IDisposable
{
    private readonly int generation = GpuContext.Generation;
    private Raylib_cs.Mesh mesh;
    private int version;

    private GpuMesh(Mesh source) => Upload(source);

    public static Raylib_cs.Mesh? For(Mesh source)
    {
        if (source.IsDestroyed || source.TriangleCount == 0) return null;
        if (source.GpuHandle is GpuMesh gpu && gpu.generation == GpuContext.Generation)
        {
            if (gpu.version != source.Version) gpu.Upload(source);
            return gpu.mesh;
        }
        var created = new GpuMesh(source);
        source.GpuHandle = created;
        return created.mesh;
    }

    private unsafe void Upload(Mesh source)
    {
        Release();
        var triangles = source.Triangles;
        var vertexCountIn = source.VertexCount;
        var indexed = vertexCountIn <= ushort.MaxValue;
        var count = indexed ? vertexCountIn : triangles.Length;
        var normals = source.Normals.Length == vertexCountIn ? source.Normals : SmoothNormals(source);
        var uv = source.Uv;
        var colors = source.Colors;

        var m = new Raylib_cs.Mesh(count, source.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors is not null) m.AllocColors();
        for (var k = 0; k < count; k++)
        {
            var i = indexed ? k : triangles[SwapCorner(k)];
            var p = source.Vertices[i];
            var n = normals[i];
            m.Vertices[3 * k] = p.X; m.Vertices[3 * k + 1] = p.Y; m.Vertices[3 * k + 2] = p.Z;
            m.Normals[3 * k] = n.X; m.Normals[3 * k + 1] = n.Y; m.Normals[3 * k + 2] = n.Z;
            var t = uv.Length == vertexCountIn ? uv[i] : default;
            m.TexCoords[2 * k] = t.X;
            m.TexCoords[2 * k + 1] = 1f - t.Y;
            if (colors is not null)
            {
                var c = colors[i].ToRaylib();
                m.Colors[4 * k] = c.R; m.Colors[4 * k + 1] = c.G; m.Colors[4 * k + 2] = c.B; m.Colors[4 * k + 3] = c.A;
            }
        }
        if (indexed)
        {
            m.AllocIndices();
            for (var k = 0; k < triangles.Length; k++) m.Indices[k] = (ushort)triangles[SwapCorner(k)];
        }
        Raylib.UploadMesh(ref m, false);
        mesh = m;
        version = source.Version;
    }

    /// <summary>Index k of the uploaded order reads corner k of the same triangle with its last two corners swapped.</summary>
    private static int SwapCorner(int k) => (k % 3) switch { 1 => k + 1, 2 => k - 1, _ => k };

    private static Vector3[] SmoothNormals(Mesh source)
    {
        var sums = new Vector3[source.VertexCount];
        var v = source.Vertices;
        var t = source.Triangles;
        for (var k = 0; k + 2 < t.Length; k += 3)
        {
            var face = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            sums[t[k]] += face;
            sums[t[k + 1]] += face;
            sums[t[k + 2]] += face;
        }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].Normalized;
        return sums;
    }

    private void Release()
    {
        if (mesh.VaoId != 0 && GpuContext.IsCurrent(generation)) Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    public void Dispose() => Release();
}
