using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.Mathematics;

namespace Palimpsest.Platform.Tests.Physics;

using Physics = Palimpsest.Platform.Physics.Physics;

public class MeshColliderTests
{
    /// <summary>Unit squares in the xy plane facing −z (corners clockwise seen from −z), one per depth given.</summary>
    private static Mesh Squares(params float[] depths)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var z in depths)
        {
            var first = vertices.Count;
            vertices.AddRange([new(-0.5f, -0.5f, z), new(-0.5f, 0.5f, z), new(0.5f, 0.5f, z), new(0.5f, -0.5f, z)]);
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh("Squares") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
    }

    private static SceneObject MeshObject(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, bool throughFilter = true)
    {
        var obj = new SceneObject("Model");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.LocalScale = scale;
        var collider = obj.AddComponent<MeshCollider>();
        if (throughFilter) obj.AddComponent<MeshFilter>().Mesh = mesh;
        else collider.SharedMesh = mesh;
        return obj;
    }

    public static TheoryData<string, Vector3, Vector3, float?> Rays => new()
    {
        // case, ray origin, ray direction, expected distance (null: no hit)
        { "front face, inside the scaled square", new Vector3(1.5f, -1.5f, 0), Vector3.Forward, 10f },
        { "front face, beside the scaled square", new Vector3(2.1f, 0, 0), Vector3.Forward, null },
        { "from behind", new Vector3(0, 0, 20), Vector3.Back, null },
        { "slanted onto the front", new Vector3(0, 0, 5), new Vector3(0, 0.3f, 1f), 5f * new Vector3(0, 0.3f, 1f).Magnitude },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Front_faces_of_a_scaled_mesh_are_hit_and_back_faces_let_the_ray_through(string name, Vector3 origin, Vector3 direction, float? distance)
    {
        using var t = new TestEngine();
        MeshObject(Squares(0f), new Vector3(0, 0, 10), Quaternion.Euler(0, 0, 180), new Vector3(4, 4, 1));

        var hit = Physics.Raycast(origin, direction, out var result);
        Assert.True(distance.HasValue == hit, name);
        if (!hit) return;
        Approx.Equal(distance!.Value, result.Distance);
        Approx.Equal(Vector3.Back, result.Normal);
        Assert.IsType<MeshCollider>(result.Collider);
    }

    [Fact]
    public void A_turned_mesh_faces_the_other_way_and_its_nearest_triangle_wins()
    {
        using var t = new TestEngine();
        MeshObject(Squares(0.5f, 0f, 1f), new Vector3(0, 0, 10), Quaternion.Euler(0, 180, 0), Vector3.One, throughFilter: false);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Forward, out _));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 20), Vector3.Back, out var hit));
        Approx.Equal(10f, hit.Distance);
        Approx.Equal(new Vector3(0, 0, 10), hit.Point);
        Approx.Equal(Vector3.Forward, hit.Normal);
    }

    [Fact]
    public void A_mesh_collider_without_a_mesh_or_with_a_destroyed_one_is_never_hit()
    {
        using var t = new TestEngine();
        new SceneObject("Empty").AddComponent<MeshCollider>();
        var mesh = Squares(0f);
        MeshObject(mesh, new Vector3(0, 0, 3), Quaternion.Identity, Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out _));

        mesh.Destroy();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Forward, out _));
    }

    [Fact]
    public void The_engine_cube_is_hit_from_outside_and_the_inside_sphere_from_its_centre()
    {
        using var t = new TestEngine();
        MeshObject(Mesh.CreateCube(), new Vector3(0, 0, 10), Quaternion.Euler(0, 30, 0), new Vector3(2, 2, 2));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 20), Vector3.Back, out var cube));
        Approx.Equal(10f - 1f / MathF.Cos(MathF.PI / 6f), cube.Distance, 1e-3f);

        var sphere = MeshObject(Mesh.CreateInsideSphere(64, 32), new Vector3(0, 50, 0), Quaternion.Identity, new Vector3(20, 20, 20));
        Assert.True(Physics.Raycast(new Vector3(0, 50, 0), new Vector3(1, 0.2f, 0.4f), out var inside));
        Assert.Same(sphere, inside.SceneObject);
        Approx.Equal(10f, inside.Distance, 0.05f);
        Assert.True(Vector3.Dot(inside.Normal, new Vector3(1, 0.2f, 0.4f)) < 0f);
    }
}
