using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class CanvasScalingTests
{
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 2f / 3f)]
    [InlineData(3840, 2160, CanvasScaleMode.MatchWidthOrHeight, 2f)]
    // 1280 × 1024: width ratio 2/3, height ratio 0.948; half-way in log space is their geometric mean.
    [InlineData(1280, 1024, CanvasScaleMode.MatchWidthOrHeight, 0.795046f)]
    [InlineData(2560, 1080, CanvasScaleMode.Shrink, 1f)]
    [InlineData(1280, 1080, CanvasScaleMode.Shrink, 2f / 3f)]
    [InlineData(1280, 720, CanvasScaleMode.ConstantPixelSize, 1f)]
    public void Scale_factor_follows_the_window(int width, int height, CanvasScaleMode mode, float expected)
    {
        using var ui = new UiScene(width, height);
        ui.Canvas.ScaleMode = mode;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var root = ui.Canvas.RectTransform;
        Assert.Equal(width / expected, root.RectWidth, 0);
        Assert.Equal(height / expected, root.RectHeight, 0);
        Assert.Equal(new Rect(0f, 0f, width, height), RoundRect(root.ScreenRect));
    }

    private static Rect RoundRect(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_widget_in_the_reference_layout_lands_at_the_scaled_pixels(int width, int height)
    {
        using var ui = new UiScene(width, height);
        var s = width / 1920f;
        var rect = ui.Widget("Box", 300f, 200f, 400f, 100f).Rect();

        var screen = rect.ScreenRect;

        Assert.Equal(100f * s, screen.X, 3);
        Assert.Equal(150f * s, screen.Y, 3);
        Assert.Equal(400f * s, screen.Width, 3);
        Assert.Equal(100f * s, screen.Height, 3);
    }

    [Fact]
    public void A_widget_anchored_to_a_corner_stays_there_when_the_window_changes_shape()
    {
        using var ui = new UiScene(1920, 1080);
        var rect = UiObject.Create("Corner", ui.Root).Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.One;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(-20f, -10f);

        ui.Engine.Screen.Width = 1280;
        ui.Engine.Screen.Height = 1024;
        var s = ui.Canvas.ScaleFactor;
        var screen = rect.ScreenRect;

        Assert.Equal(1280f - 20f * s, screen.XMax, 3);
        Assert.Equal(1024f - 10f * s, screen.YMax, 3);
        Assert.Equal(200f * s, screen.Width, 3);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_then_scene_order()
    {
        using var ui = new UiScene();
        var top = UiObject.CreateCanvas("Top", sortOrder: 5);
        var middle = UiObject.CreateCanvas("Middle", sortOrder: 0);
        foreach (var (canvas, colour) in new[] { (top, Color.Red), (middle, Color.Green), (ui.Canvas, Color.Blue) })
            UiObject.Create("Fill", canvas.SceneObject).AddComponent<Image>().Color = colour;

        var colours = ui.Draw().Commands.Select(c => c.Color).ToList();

        Assert.Equal(new[] { Color.Blue, Color.Green, Color.Red }, colours);
    }
}
