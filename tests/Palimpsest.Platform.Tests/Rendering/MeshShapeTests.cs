using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Rendering;

public class MeshShapeTests
{
    public static TheoryData<string> Shapes => new() { "inside sphere", "sphere", "cube", "quad" };

    private static Mesh Create(string shape) => shape switch
    {
        "inside sphere" => Mesh.CreateInsideSphere(),
        "sphere" => Mesh.CreateSphere(),
        "cube" => Mesh.CreateCube(),
        "quad" => Mesh.CreateQuad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_wound_towards_its_vertex_normals(string shape)
    {
        using var t = new TestEngine();
        var mesh = Create(shape);
        mesh.Validate();
        for (var k = 0; k < mesh.Triangles.Length; k += 3)
        {
            int a = mesh.Triangles[k], b = mesh.Triangles[k + 1], c = mesh.Triangles[k + 2];
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            if (face.Magnitude < 1e-7f) continue;
            foreach (var corner in new[] { a, b, c })
                Assert.True(Vector3.Dot(face, mesh.Normals[corner]) > 0f, $"{shape}: triangle {k / 3} is wound against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Recalculated_normals_agree_with_the_built_ones(string shape)
    {
        using var t = new TestEngine();
        var mesh = Create(shape);
        var built = mesh.Normals.ToArray();
        mesh.RecalculateNormals();
        for (var i = 0; i < built.Length; i++)
        {
            // A pole vertex that only closes a zero-area triangle has no normal to recalculate.
            if (mesh.Normals[i] == Vector3.Zero) continue;
            // Pole and seam vertices of a sphere only see part of their ring, so allow a loose agreement.
            Assert.True(Vector3.Dot(built[i], mesh.Normals[i]) > 0.7f, $"{shape}: vertex {i} normal {mesh.Normals[i]} against {built[i]}");
        }
    }

    public static TheoryData<int> CubeFaces => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(CubeFaces))]
    public void A_cube_face_seen_from_outside_is_clockwise_and_its_image_upright(int face) =>
        AssertSeenFromFront(Mesh.CreateCube, face);

    [Fact]
    public void The_quad_seen_from_a_camera_looking_along_z_is_clockwise_and_its_image_upright() =>
        AssertSeenFromFront(Mesh.CreateQuad, 0);

    private static void AssertSeenFromFront(Func<Mesh> create, int face)
    {
        using var t = new TestEngine();
        var mesh = create();
        var corners = Enumerable.Range(face * 4, 4).ToArray();
        var normal = mesh.Normals[corners[0]];
        var centre = corners.Aggregate(Vector3.Zero, (sum, i) => sum + mesh.Vertices[i]) / 4f;
        // An up vector along the face's v direction, so that a face on top or below can be looked at too.
        var up = mesh.Vertices[corners[2]] - mesh.Vertices[corners[0]];
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = centre + normal * 3f;
        camera.Transform.LookAt(centre, up);

        Vector3 Screen(int vertex) => camera.WorldToScreenPoint(mesh.Vertices[vertex]);
        foreach (var i in corners)
            foreach (var j in corners)
            {
                if (mesh.Uv[i].X < mesh.Uv[j].X) Assert.True(Screen(i).X < Screen(j).X, $"face {face}: u grows to the left");
                if (mesh.Uv[i].Y < mesh.Uv[j].Y) Assert.True(Screen(i).Y < Screen(j).Y, $"face {face}: v grows downwards");
            }
        for (var k = face * 6; k < face * 6 + 6; k += 3)
        {
            Vector3 a = Screen(mesh.Triangles[k]), b = Screen(mesh.Triangles[k + 1]), c = Screen(mesh.Triangles[k + 2]);
            var signedArea = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(signedArea < 0f, $"face {face}: triangle {k / 3} runs anticlockwise on screen");
        }
    }
}
