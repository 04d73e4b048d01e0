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
}
