using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Tests.Mathematics;

namespace Palimpsest.Platform.Tests.Physics;

public sealed class MeshRaycastTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>The triangle (0,0,0), (0,1,0), (1,0,0), facing −z; with <paramref name="roomy"/>, two unused corners widen
    /// its box so that only the triangle's own edges decide.</summary>
    private static Mesh Triangle(bool roomy, params float[] depths)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var z in depths)
        {
            triangles.AddRange([vertices.Count, vertices.Count + 1, vertices.Count + 2]);
            vertices.AddRange([new(0, 0, z), new(0, 1, z), new(1, 0, z)]);
        }
        if (roomy) vertices.AddRange([new(-3, -3, -3), new(3, 3, 3)]);
        return new Mesh("Triangle") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }

    public static TheoryData<string, bool, Vector3, Vector3, float?> Rays => new()
    {
        // case, roomy box, origin, direction, distance (null: no hit)
        { "inside the triangle", true, new Vector3(0.25f, 0.25f, -5), Vector3.Forward, 5f },
        { "beyond the long edge", true, new Vector3(0.6f, 0.6f, -5), Vector3.Forward, null },
        { "beyond the edge on x = 0", true, new Vector3(-0.1f, 0.5f, -5), Vector3.Forward, null },
        { "beyond the edge on y = 0", true, new Vector3(0.5f, -0.1f, -5), Vector3.Forward, null },
        { "the triangle behind the ray", true, new Vector3(0.25f, 0.25f, 5), Vector3.Forward, null },
        { "the back face", true, new Vector3(0.25f, 0.25f, 5), Vector3.Back, null },
        { "slanted, from inside the box", true, new Vector3(0.25f, 0.25f, -1), new Vector3(0.1f, 0.1f, 1), new Vector3(0.1f, 0.1f, 1).Magnitude },
        { "straight on, a flat box", false, new Vector3(0.25f, 0.25f, -5), Vector3.Forward, 5f },
        { "parallel to the box's side, beside it", false, new Vector3(1.5f, 0.25f, -5), Vector3.Forward, null },
        { "parallel to the box's side, below it", false, new Vector3(0.25f, -0.5f, -5), Vector3.Forward, null },
        { "slanted into a flat box", false, new Vector3(-1, 0.25f, -1), new Vector3(1.25f, 0, 1), new Vector3(1.25f, 0, 1).Magnitude },
        { "slanted from below into a flat box", false, new Vector3(0.25f, -1, -1), new Vector3(0, 1.25f, 1), new Vector3(0, 1.25f, 1).Magnitude },
        { "slanted past a flat box", false, new Vector3(-1, 0.25f, -1), new Vector3(-1, 0, 1), null },
    };

    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(3.5f, 0.2f, true)]
    [InlineData(0.2f, 3.5f, true)]
    [InlineData(3f, 1.5f, false)]
    public void A_large_triangle_is_hit_inside_its_edges(float x, float y, bool hits)
    {
        // Edges of 4 make the ray's determinant 16, far from 1, where a slip between scaling by it and by its inverse shows.
        var mesh = new Mesh("Large") { Vertices = [new(0, 0, 0), new(0, 4, 0), new(4, 0, 0)], Triangles = [0, 1, 2] };

        Assert.Equal(hits, MeshRaycast.Nearest(mesh, Matrix4x4.Identity, new Ray(new Vector3(x, y, -2), Vector3.Forward), out var t, out _));
        if (hits) Approx.Equal(2f, t);
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_a_front_face_inside_its_three_edges_ahead_of_it(string name, bool roomy, Vector3 origin, Vector3 direction, float? distance)
    {
        var hit = MeshRaycast.Nearest(Triangle(roomy, 0f), Matrix4x4.Identity, new Ray(origin, direction), out var t, out var normal);

        Assert.True(distance.HasValue == hit, name);
        if (!hit) return;
        Approx.Equal(distance!.Value, t);
        Approx.Equal(Vector3.Back, normal.Normalized);
    }

    [Theory]
    [InlineData(-5f, 5f)]
    [InlineData(1f, 1f)]
    public void The_nearest_face_ahead_wins_whatever_the_order_of_the_triangles(float originZ, float distance)
    {
        var ray = new Ray(new Vector3(0.25f, 0.25f, originZ), Vector3.Forward);
        foreach (var mesh in new[] { Triangle(false, 2f, 0f), Triangle(false, 0f, 2f) })
        {
            Assert.True(MeshRaycast.Nearest(mesh, Matrix4x4.Identity, ray, out var t, out _));
            Approx.Equal(distance, t);
        }
    }

    [Fact]
    public void A_placed_mesh_is_hit_where_it_stands_and_the_distance_stays_the_world_distance()
    {
        var worldToLocal = Matrix4x4.Translate(new Vector3(0, 0, -10));
        var ray = new Ray(new Vector3(0.25f, 0.25f, -5), Vector3.Forward);

        Assert.True(MeshRaycast.Nearest(Triangle(false, 0f), worldToLocal, ray, out var t, out _));
        Approx.Equal(15f, t);
    }
}
