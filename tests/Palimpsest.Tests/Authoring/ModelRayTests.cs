using Palimpsest.Authoring;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Tests.Authoring;

/// <summary>Rays against a small model: a triangle at z = 2 in front of a wall at z = 5 (a child scaled by 2), a kite of
/// two triangles in one mesh (a small one at z = 3 pointing left, a large one behind it at z = 4), a floor at z = 1 that
/// faces the other way, and two sheets in front of everything that do not count: one inactive, one left out.</summary>
public sealed class ModelRayTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly SceneObject model;

    public ModelRayTests()
    {
        model = new SceneObject("Model");
        Part(model, "Triangle", [new(0, 0, 2), new(0, 1, 2), new(1, 0, 2)], [0, 1, 2]);
        var holder = new SceneObject("Holder", model);
        holder.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Part(holder, "Wall", Square(2.5f, 1.5f), [0, 1, 2, 0, 2, 3]);
        Part(model, "Kite", [new(-3f, 0.5f, 3f), new(-2f, 1f, 3f), new(-2f, 0f, 3f), new(-4f, -1f, 4f), new(-4f, 3f, 4f), new(0f, -1f, 4f)],
            [3, 4, 5, 0, 1, 2]);
        Part(model, "Turned away", Square(1f, 3f), [0, 2, 1, 0, 3, 2]);
        Part(model, "Inactive", Square(0.5f, 3f), [0, 1, 2, 0, 2, 3]).SetActive(false);
        Part(model, "Left out", Square(0.7f, 3f), [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A square at depth <paramref name="z"/>, <paramref name="half"/> either side of the axis, clockwise seen from −z.</summary>
    private static Vector3[] Square(float z, float half) => [new(-half, -half, z), new(-half, half, z), new(half, half, z), new(half, -half, z)];

    private static SceneObject Part(SceneObject parent, string name, Vector3[] vertices, int[] triangles)
    {
        var part = new SceneObject(name, parent);
        part.AddComponent<MeshFilter>().Mesh = new Mesh(name) { Vertices = vertices, Triangles = triangles };
        return part;
    }

    [Theory]
    [InlineData(0.2f, 0.2f, -10f, 1f, 2f)] // the triangle, nearer than the wall
    [InlineData(-0.5f, 0.2f, -10f, 1f, 5f)] // beside the triangle, on one side...
    [InlineData(0.2f, -0.5f, -10f, 1f, 5f)] // ...on another...
    [InlineData(0.7f, 0.7f, -10f, 1f, 5f)] // ...past its long side: the wall behind
    [InlineData(0.2f, 0.2f, 3f, 1f, 5f)] // the triangle behind the ray's start does not count
    [InlineData(-2.3f, 0.5f, -10f, 1f, 3f)] // the kite's small triangle, nearer than the large one of the same mesh
    [InlineData(-2.9f, 0.1f, -10f, 1f, 4f)] // within the kite's box but below the small one's lower edge...
    [InlineData(-2.9f, 0.9f, -10f, 1f, 4f)] // ...or above its upper edge: the large one
    [InlineData(-2.3f, 0.5f, 3.5f, 1f, 4f)] // from between the two: only the large one is ahead
    [InlineData(0.2f, 0.2f, 10f, -1f, 1f)] // from behind: the triangle and the wall turn their backs, the floor faces the ray
    [InlineData(2.9f, -2.9f, -10f, 1f, 5f)] // the wall's corner, scaled out to 3
    [InlineData(3.2f, 0f, -10f, 1f, float.NaN)] // past the wall's edge
    [InlineData(0f, 0f, -10f, -1f, float.NaN)] // away from everything
    public void A_ray_meets_the_nearest_front_face_ahead_of_it_on_active_parts_that_count(float x, float y, float fromZ, float alongZ, float hitZ)
    {
        var ray = new Ray(new Vector3(x, y, fromZ), new Vector3(0f, 0f, alongZ));
        var hit = ModelRay.Nearest(model, ray, obj => obj.Name == "Left out", out var point);
        Assert.Equal(!float.IsNaN(hitZ), hit);
        if (hit) Assert.True(Vector3.Distance(new Vector3(x, y, hitZ), point) < 1e-4f, $"hit at {point}");
    }

    [Fact]
    public void A_slanted_ray_meets_the_wall_where_it_crosses_it()
    {
        var direction = new Vector3(0.3f, -0.2f, 1f);
        var ray = new Ray(new Vector3(-1f, 1f, -5f), direction);
        Assert.True(ModelRay.Nearest(model, ray, obj => obj.Name == "Left out", out var point));
        var expected = new Vector3(-1f, 1f, -5f) + direction * 10f; // z from −5 to 5
        Assert.True(Vector3.Distance(expected, point) < 1e-3f, $"hit at {point}, not {expected}");
    }

    public void Dispose() => app.Dispose();
}
