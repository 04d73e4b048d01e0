using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.Tests.HomeScreen;

public class BrandPlateTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    public void The_plate_under_the_name_covers_the_name_and_the_tagline_at_every_text_size(int percent)
    {
        using var home = new HomeHarness();
        home.Engine.Screen.Width = 1280;
        home.Engine.Screen.Height = 720;
        SettingsStore.Of(home.Engine).Change(s => s with { TextPercent = percent });
        home.Step(10);

        var plate = SceneObject.Find("Canvas/Container/Brand/Plate")!.Rect();
        var name = SceneObject.Find("Canvas/Container/Brand/Name")!.GetComponent<Text>()!;
        var tagline = SceneObject.Find("Canvas/Container/Brand/Tagline")!.GetComponent<Text>()!;
        var plateRight = plate.AnchoredPosition.X + plate.SizeDelta.X;
        var plateBottom = -(plate.AnchoredPosition.Y - plate.SizeDelta.Y * plate.Pivot.Y);
        foreach (var label in new[] { name, tagline })
        {
            var rect = label.RectTransform;
            Assert.True(plateRight >= rect.AnchoredPosition.X + label.PreferredWidth, $"{label.SceneObject.Name} runs past the plate");
            Assert.True(plateBottom >= -(rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y), $"{label.SceneObject.Name} runs below the plate");
        }
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void The_visit_hint_stays_on_its_plate_at_every_text_size(int percent)
    {
        using var visit = new Palimpsest.Tests.Visits.VisitHarness(folder => Palimpsest.Tests.Visits.VisitFixture.Write(folder, Palimpsest.Tests.Visits.VisitFixture.ThreePoints, 3), 1280, 720);
        SettingsStore.Of(visit.Engine).Change(s => s with { TextPercent = percent });
        visit.Step(10);

        var plate = SceneObject.Find("Canvas/Hint Plate")!.Rect().ScreenRect;
        var hint = SceneObject.Find("Canvas/Hint")!.GetComponent<Text>()!;
        var text = hint.RectTransform.ScreenRect;
        Assert.True(plate.Y <= text.Y && plate.YMax >= text.YMax, $"the hint's lines {text} leave its plate {plate}");
        Assert.True(plate.X <= text.X, $"the hint {text} starts left of its plate {plate}");
    }

    // left, bottom, right and top edges in the frame of the shared anchor
    private static (float Left, float Bottom, float Right, float Top) Edges(RectTransform rect)
    {
        var left = rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;
        var bottom = rect.AnchoredPosition.Y - rect.SizeDelta.Y * rect.Pivot.Y;
        return (left, bottom, left + rect.SizeDelta.X, bottom + rect.SizeDelta.Y);
    }

    [Fact]
    public void The_name_plate_stays_as_built_at_the_designed_size_and_grows_away_from_its_top_left_corner()
    {
        using var home = new HomeHarness();
        home.Engine.Screen.Width = 1280;
        home.Engine.Screen.Height = 720;
        var plate = SceneObject.Find("Canvas/Container/Brand/Plate")!.Rect();
        home.Step(3);
        // where the scene builds it
        Assert.Equal((new Vector2(12f, 6f), 140f), (plate.AnchoredPosition, plate.SizeDelta.Y));
        var built = (plate.AnchoredPosition, plate.SizeDelta);

        var before = Edges(plate);
        SettingsStore.Of(home.Engine).Change(s => s with { TextPercent = 200 });
        home.Step(10);
        var after = Edges(plate);

        Assert.Equal((before.Left, before.Top), (after.Left, after.Top));
        Assert.True(after.Right > before.Right + 100f && after.Bottom < before.Bottom - 40f, $"{before} grew to {after}");

        SettingsStore.Of(home.Engine).Change(s => s with { TextPercent = 100 });
        home.Step(10);
        Assert.Equal(built, (plate.AnchoredPosition, plate.SizeDelta));
    }

    [Fact]
    public void The_visit_hint_plate_grows_up_from_its_bottom_left_corner()
    {
        using var visit = new Palimpsest.Tests.Visits.VisitHarness(folder => Palimpsest.Tests.Visits.VisitFixture.Write(folder, Palimpsest.Tests.Visits.VisitFixture.ThreePoints, 3), 1280, 720);
        var plate = SceneObject.Find("Canvas/Hint Plate")!.Rect();
        visit.Step(3);
        // where the scene builds it
        Assert.Equal((new Vector2(32f, 30f), 48f), (plate.AnchoredPosition, plate.SizeDelta.Y));
        var before = Edges(plate);

        SettingsStore.Of(visit.Engine).Change(s => s with { TextPercent = 200 });
        visit.Step(10);
        var after = Edges(plate);

        Assert.Equal((before.Left, before.Bottom), (after.Left, after.Bottom));
        Assert.True(after.Top > before.Top + 20f && after.Right > before.Right, $"{before} grew to {after}");
    }
}
