using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Visits;

namespace Palimpsest.Tests.Visits;

/// <summary>How the Visit scene frames the sample pack's squares (about 100 units across, their pivot well off their middle)
/// in windows of several sizes and shapes.</summary>
[Collection(WindowCollection.Name)]
public class VisitFramingTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    public static TheoryData<string, int, int> Views => new()
    {
        { "Davarod", 1280, 720 },
        { "Duveza", 1280, 720 },
        { "Duveza", 1920, 1080 },
        { "Varlen", 1920, 1080 },
        { "Duveza", 1280, 1024 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_model_fills_the_view_between_the_top_bar_and_the_hint_under_a_band_of_sky(string title, int width, int height)
    {
        using var visit = Open(title, width, height);
        var box = ScreenBox(visit);

        AssertBetweenBarAndHint(box, width);
        Assert.True(box.Height >= 0.6f * height || box.Width >= 0.6f * width,
            $"the model covers only {box.Width / width:P0} of the width and {box.Height / height:P0} of the height");

        // The horizon straight ahead is on the screen, near its top: sky above, the ground the model stands on below.
        var camera = Camera.MainOf(visit.Engine)!.Transform;
        var ahead = new Vector3(camera.Forward.X, 0f, camera.Forward.Z).Normalized;
        var horizon = Camera.MainOf(visit.Engine)!.WorldToScreenPoint(camera.Position + ahead * 100000f);
        Assert.InRange(horizon.Y, 0.7f * height, 0.92f * height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Turned_any_way_the_model_stays_framed(int width, int height)
    {
        using var visit = Open("Duveza", width, height);
        for (var turn = 0; turn < 24; turn++)
        {
            visit.Visit.Turn(15f);
            visit.Step();
            var box = ScreenBox(visit);
            AssertBetweenBarAndHint(box, width);
            Assert.True(box.Height >= 0.55f * height || box.Width >= 0.55f * width, $"after {15 * (turn + 1)}° the model is small");
        }
    }

    [Fact]
    public void Moving_further_shows_the_model_smaller_round_the_same_middle()
    {
        using var visit = Open("Duveza", 1280, 720);
        var near = ScreenBox(visit);
        var camera = Camera.MainOf(visit.Engine)!.SceneObject.GetComponent<VisitCamera>()!;
        while (camera.zoom < VisitCamera.MaxZoom) camera.Further();
        visit.Step();
        var far = ScreenBox(visit);
        Assert.InRange(far.Height / near.Height, 0.35f, 0.6f);
        Assert.True(Vector2.Distance(far.Center, near.Center) < 0.1f * 720, $"the model moved from {near.Center} to {far.Center}");
    }

    [Fact]
    public void A_window_that_changes_shape_is_framed_anew()
    {
        using var visit = Open("Duveza", 1280, 720);
        visit.Engine.Screen.Width = 720;
        visit.Engine.Screen.Height = 1280;
        visit.Step(2);
        AssertBetweenBarAndHint(ScreenBox(visit), 720);
    }

    /// <summary>A box well off the origin, seen at several window shapes: every corner inside the window the margins leave,
    /// and along the axis that decides the distance the box touches that window on both sides.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(16f / 9f)]
    [InlineData(3f)]
    public void The_frame_holds_every_point_and_leaves_equal_room_on_both_sides_of_the_tighter_axis(float aspect)
    {
        const float fieldOfView = 48f, marginX = 0.9f, marginY = 0.76f;
        var points = new List<Vector3>();
        for (var c = 0; c < 8; c++)
            points.Add(new Vector3((c & 1) == 0 ? 30f : 90f, (c & 2) == 0 ? 0f : 25f, (c & 4) == 0 ? -20f : 60f));
        var rotation = Quaternion.Euler(VisitCamera.Pitch, 0f, 0f);

        var (target, distance) = VisitFraming.Frame(points, rotation, fieldOfView, aspect, marginX, marginY);

        var eye = target - rotation * Vector3.Forward * distance;
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var inverse = Quaternion.Inverse(rotation);
        var seen = points.Select(p => inverse * (p - eye)).Select(q => (X: q.X / q.Z / (tan * aspect), Y: q.Y / q.Z / tan)).ToList();
        const float slack = 1e-3f;
        Assert.All(seen, s => Assert.True(MathF.Abs(s.X) <= marginX + slack && MathF.Abs(s.Y) <= marginY + slack, $"{s} is outside"));
        var xTouches = MathF.Abs(seen.Max(s => s.X) - marginX) < slack && MathF.Abs(seen.Min(s => s.X) + marginX) < slack;
        var yTouches = MathF.Abs(seen.Max(s => s.Y) - marginY) < slack && MathF.Abs(seen.Min(s => s.Y) + marginY) < slack;
        Assert.True(xTouches || yTouches, "the box could be nearer");
        // A tall window is decided by the width, a very wide one by the height.
        if (aspect < 1f) Assert.True(xTouches, "the width does not decide a tall window");
        if (aspect > 2f) Assert.True(yTouches, "the height does not decide a wide window");
    }

    [Fact]
    public void Nothing_marks_where_the_ground_ends_under_the_sky()
    {
        using var visit = Open("Duveza", 1280, 720);
        var ground = SceneObject.Find("Ground")!;
        var sky = SceneObject.Find("Sky")!;
        Assert.Equal(sky.GetComponent<MeshRenderer>()!.SharedMaterial!.IsUnlit, ground.GetComponent<MeshRenderer>()!.SharedMaterial!.IsUnlit);

        var groundMesh = ground.GetComponent<MeshFilter>()!.Mesh!;
        var outer = groundMesh.Vertices.Max(v => v.Magnitude);
        var rim = groundMesh.Colors!.Where((_, i) => groundMesh.Vertices[i].Magnitude > outer - 0.01f).Distinct().Single();
        var skyMesh = sky.GetComponent<MeshFilter>()!.Mesh!;
        var atAndBelowHorizon = skyMesh.Colors!.Where((_, i) => skyMesh.Vertices[i].Y <= 0.001f).Distinct().ToList();
        Assert.Equal([rim], atAndBelowHorizon);
        // The sky stands round the camera, so that its horizon is at the camera's eye level.
        Assert.Equal(Camera.MainOf(visit.Engine)!.Transform.Position, sky.Transform.Position);
    }

    private VisitHarness Open(string title, int width, int height) => new(folder =>
    {
        Palimpsest.Tests.E2e.WindowRun.CopyFolder(Path.Combine(content.DataDir, "DLCs"), folder);
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "DLCData.json")));
        return manifest["visits"].Children.Single(v => v["title"].Text == title);
    }, width, height);

    private static void AssertBetweenBarAndHint(Rect box, int width)
    {
        var bar = ((RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect;
        var hint = ((RectTransform)SceneObject.Find("Canvas/Hint")!.Transform).ScreenRect;
        Assert.True(box.XMin >= 0f && box.XMax <= width, $"the model runs off the sides: {box}");
        Assert.True(box.YMax <= bar.YMin, $"the model reaches up into the bar of the back button: {box}, {bar}");
        Assert.True(box.YMin >= hint.YMax, $"the model reaches down into the hint: {box}, {hint}");
    }

    /// <summary>The screen rectangle round the corners of every mesh of the model (its markers too).</summary>
    private static Rect ScreenBox(VisitHarness visit)
    {
        var camera = Camera.MainOf(visit.Engine)!;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var filter in visit.Visit.asset!.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.Mesh is not { VertexCount: > 0 } mesh) continue;
            var (min, max) = (mesh.Bounds.Min, mesh.Bounds.Max);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var p = camera.WorldToScreenPoint(filter.Transform.TransformPoint(corner));
                Assert.True(p.Z > 0f, "a part of the model is behind the camera");
                (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.X), MathF.Min(yMin, p.Y), MathF.Max(xMax, p.X), MathF.Max(yMax, p.Y));
            }
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
