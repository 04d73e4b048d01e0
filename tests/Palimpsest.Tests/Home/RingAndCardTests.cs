using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>Home's ring of the sample pack's three squares beside the card of the one in front, in windows of both sizes.</summary>
[Collection(WindowCollection.Name)]
public class RingAndCardTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_model_in_view_stands_clear_of_the_card_and_the_one_in_front_is_whole(int width, int height)
    {
        var folder = AppHarness.NewFolder();
        WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        using var app = new AppHarness(folder);
        app.Engine.Screen.Width = width;
        app.Engine.Screen.Height = height;
        app.Load(AppScenes.Home);
        app.Step(10);
        var carousel = SceneObject.Find("Carousel")!.GetComponent<Carousel>()!;
        Assert.Equal(3, carousel.elements.Count);
        var screen = new Rect(0f, 0f, width, height);

        for (var front = 0; front < carousel.elements.Count; front++)
        {
            carousel.cameraContainer!.Transform.Rotation = Quaternion.Euler(0f, carousel.elementAngles[front], 0f);
            app.Step(2);
            var card = ((RectTransform)carousel.infos[front].Transform).ScreenRect;
            Assert.True(carousel.infos[front].ActiveInHierarchy, $"card {front} is not shown");
            for (var i = 0; i < carousel.elements.Count; i++)
            {
                var box = ScreenBox(carousel.elements[i]);
                if (box is not { } b || !b.Overlaps(screen)) continue;
                Assert.False(b.Overlaps(card), $"with model {front} in front, model {i} ({b}) runs behind the card ({card})");
            }
            var whole = ScreenBox(carousel.elements[front]);
            Assert.True(whole is { } w && w.XMin >= 0f && w.YMin >= 0f && w.YMax <= height,
                $"model {front} in front is not whole on the screen: {whole}");
        }
    }

    /// <summary>The screen rectangle round the mesh corners of a model that lie in front of the camera; null when none does.</summary>
    private static Rect? ScreenBox(SceneObject model)
    {
        var camera = Camera.Main!;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var filter in model.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.Mesh is not { VertexCount: > 0 } mesh) continue;
            var (min, max) = (mesh.Bounds.Min, mesh.Bounds.Max);
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                var p = camera.WorldToScreenPoint(filter.Transform.TransformPoint(corner));
                if (p.Z <= 0f) continue;
                (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.X), MathF.Min(yMin, p.Y), MathF.Max(xMax, p.X), MathF.Max(yMax, p.Y));
            }
        }
        return xMin > xMax ? null : new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
