using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Rendering;

public class InsideSphereTests
{
    private const int Longitude = 64;
    private const int Latitude = 32;

    [Fact]
    public void Normals_and_faces_point_towards_the_centre()
    {
        using var t = new TestEngine();
        var mesh = Mesh.CreateInsideSphere(Longitude, Latitude);
        mesh.Validate();
        Assert.Equal((Longitude + 1) * (Latitude + 1), mesh.VertexCount);
        Assert.Equal(Longitude * Latitude * 2, mesh.TriangleCount);

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Assert.Equal(0.5f, mesh.Vertices[i].Magnitude, 4);
            Assert.True(mesh.Normals[i].ApproximatelyEquals(-mesh.Vertices[i].Normalized, 1e-4f), $"normal {i} does not point at the centre");
        }
        foreach (var (a, b, c) in Triangles(mesh))
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.Magnitude < 1e-7f) continue;
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) < 0f, "a face looks outward");
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]
    [InlineData(0.75f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, -1f, 0f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0f, -1f)]
    [InlineData(1f, 0.5f, 0f, 0f, -1f)]
    [InlineData(0.5f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0f, -1f, 0f)]
    public void Image_points_lie_in_their_direction_from_the_centre(float u, float v, float x, float y, float z)
    {
        using var t = new TestEngine();
        var mesh = Mesh.CreateInsideSphere(Longitude, Latitude);
        var index = Array.FindIndex(mesh.Uv, p => MathF.Abs(p.X - u) < 1e-6f && MathF.Abs(p.Y - v) < 1e-6f);
        Assert.True(index >= 0, $"no vertex at uv ({u}, {v})");
        Assert.True(mesh.Vertices[index].Normalized.ApproximatelyEquals(new Vector3(x, y, z), 1e-4f), $"uv ({u}, {v}) lies at {mesh.Vertices[index]}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-100f)]
    public void Seen_from_the_centre_the_image_reads_left_to_right_and_upright(float yaw)
    {
        using var t = new TestEngine();
        var mesh = Mesh.CreateInsideSphere(Longitude, Latitude);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        var ahead = 0.5f + yaw / 360f;

        var centre = camera.WorldToScreenPoint(Mesh.PanoramaDirection(ahead, 0.5f));
        var right = camera.WorldToScreenPoint(Mesh.PanoramaDirection(ahead + 0.05f, 0.5f));
        var above = camera.WorldToScreenPoint(Mesh.PanoramaDirection(ahead, 0.6f));

        Assert.Equal(t.Engine.Screen.Width / 2f, centre.X, 1);
        Assert.Equal(t.Engine.Screen.Height / 2f, centre.Y, 1);
        Assert.True(right.X > centre.X, "larger u shows on the left: the image is mirrored");
        Assert.True(above.Y > centre.Y, "larger v shows lower: the image is upside down");
        // The helper that the tests use must agree with the mesh itself.
        var sample = mesh.Vertices[Array.FindIndex(mesh.Uv, p => p.X == 40f / Longitude && p.Y == 20f / Latitude)];
        Assert.True(sample.Normalized.ApproximatelyEquals(Mesh.PanoramaDirection(40f / Longitude, 20f / Latitude), 1e-4f));
    }

    [Fact]
    public void The_wrap_has_two_columns_of_vertices_and_no_triangle_spans_it()
    {
        using var t = new TestEngine();
        var mesh = Mesh.CreateInsideSphere(Longitude, Latitude);
        for (var j = 0; j <= Latitude; j++)
        {
            var v = (float)j / Latitude;
            var first = Array.FindIndex(mesh.Uv, p => p.X == 0f && p.Y == v);
            var last = Array.FindIndex(mesh.Uv, p => p.X == 1f && p.Y == v);
            Assert.True(first >= 0 && last >= 0, $"row {j} lacks a seam vertex");
            Assert.True(mesh.Vertices[first].ApproximatelyEquals(mesh.Vertices[last], 1e-5f), $"the seam vertices of row {j} are apart");
        }
        for (var k = 0; k < mesh.Triangles.Length; k += 3)
        {
            var us = new[] { mesh.Uv[mesh.Triangles[k]].X, mesh.Uv[mesh.Triangles[k + 1]].X, mesh.Uv[mesh.Triangles[k + 2]].X };
            Assert.True(us.Max() - us.Min() <= 1f / Longitude + 1e-6f, $"triangle {k / 3} spans u {us.Min()}..{us.Max()}");
        }
    }

    internal static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        for (var k = 0; k < mesh.Triangles.Length; k += 3)
            yield return (mesh.Vertices[mesh.Triangles[k]], mesh.Vertices[mesh.Triangles[k + 1]], mesh.Vertices[mesh.Triangles[k + 2]]);
    }
}
