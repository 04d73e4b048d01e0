using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>Triangles held on the CPU, drawn by mesh renderers and hit by mesh colliders; the window host uploads them when first drawn.</summary>
/// <remarks>
/// A triangle's front face is the side from which its three corners run clockwise (x right, y up, z forward, left-handed);
/// its face normal is then Cross(b − a, c − a). Texture coordinates have v = 0 at the bottom of the image and v = 1 at its top.
/// </remarks>
public sealed partial class Mesh : Asset
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[]? colors;
    private int[] triangles = [];

    public Mesh(string name = "Mesh") : base(name) { }

    public Vector3[] Vertices { get => vertices; set { vertices = value; RecalculateBounds(); Version++; } }
    public Vector3[] Normals { get => normals; set { normals = value; Version++; } }
    public Vector2[] Uv { get => uv; set { uv = value; Version++; } }

    /// <summary>Per-vertex colours multiplied into the material's; null draws every vertex white.</summary>
    public Color[]? Colors { get => colors; set { colors = value; Version++; } }

    /// <summary>Three vertex indices a triangle, each triangle clockwise seen from its front.</summary>
    public int[] Triangles { get => triangles; set { triangles = value; Version++; } }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>The box around the vertices in the mesh's own frame, kept up to date when the vertices are set.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Rises at every change, so that the GPU copy knows when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>GPU-side state owned by the window host; released when the mesh is destroyed.</summary>
    public IDisposable? GpuHandle { get; set; }

    public void RecalculateBounds() => Bounds = Bounds.Around(vertices);

    /// <summary>Smooth normals: each vertex gets the normalised sum of the area-weighted normals of the triangles that use it.</summary>
    public void RecalculateNormals() => Normals = SmoothNormals(vertices, triangles);

    /// <summary>The normals <see cref="RecalculateNormals"/> gives, from plain arrays, so that a loader can work them out off
    /// the main thread.</summary>
    public static Vector3[] SmoothNormals(Vector3[] vertices, int[] triangles)
    {
        var sums = new Vector3[vertices.Length];
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            sums[a] += face;
            sums[b] += face;
            sums[c] += face;
        }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].Normalized;
        return sums;
    }

    /// <summary>Throws when the arrays disagree in length or a triangle refers to a missing vertex.</summary>
    public void Validate()
    {
        if (triangles.Length % 3 != 0) throw new InvalidOperationException($"{this}: {triangles.Length} triangle indices is not a multiple of 3.");
        if (normals.Length != 0 && normals.Length != vertices.Length) throw new InvalidOperationException($"{this}: {normals.Length} normals for {vertices.Length} vertices.");
        if (uv.Length != 0 && uv.Length != vertices.Length) throw new InvalidOperationException($"{this}: {uv.Length} texture coordinates for {vertices.Length} vertices.");
        if (colors is not null && colors.Length != vertices.Length) throw new InvalidOperationException($"{this}: {colors.Length} colours for {vertices.Length} vertices.");
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw new InvalidOperationException($"{this}: triangle index {index} is outside its {vertices.Length} vertices.");
    }

    protected override void OnDestroyed()
    {
        GpuHandle?.Dispose();
        GpuHandle = null;
    }
}
