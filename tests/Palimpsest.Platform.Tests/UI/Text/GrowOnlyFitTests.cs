using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

/// <summary>A fitter that only grows keeps a widget at its built size until the text needs more, as at a larger text size.</summary>
public class GrowOnlyFitTests
{
    [Theory]
    [InlineData(1f, 400f, 60f)]
    [InlineData(1.25f, 400f, 60f)]
    public void A_label_that_still_fits_keeps_its_built_size(float scale, float width, float height)
    {
        using var ui = new UiScene();
        var label = Label(ui, "Lieux débloqués", width, height);
        TextScale.Of(ui.Engine).Factor = scale;

        ui.Draw();

        Assert.Equal(new Vector2(width, height), label.RectTransform.Size);
    }

    [Fact]
    public void A_label_grows_to_its_wrapped_text_and_back_to_its_built_size()
    {
        using var ui = new UiScene();
        var label = Label(ui, "Sur la place du palais", 400f, 40f);
        TextScale.Of(ui.Engine).Factor = 2f;

        ui.Draw();
        Assert.Equal(400f, label.RectTransform.RectWidth);
        Assert.Equal(label.PreferredHeightAt(400f), label.RectTransform.RectHeight, 3);
        Assert.True(label.RectTransform.RectHeight > 100f);

        TextScale.Of(ui.Engine).Factor = 1f;
        ui.Draw();
        Assert.Equal(new Vector2(400f, 40f), label.RectTransform.Size);
    }

    [Fact]
    public void A_button_grows_around_its_caption_with_the_padding()
    {
        using var ui = new UiScene();
        var button = ui.Widget("Button", 960f, 540f, 200f, 70f);
        var caption = UiObject.Create("Text", button).AddComponent<Text>();
        caption.RectTransform.Stretch();
        caption.Value = "Réglages";
        caption.FontSize = 30f;
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = button.AddComponent<ContentSizeFitter>();
        fitter.FitWidth = true;
        fitter.GrowOnly = true;
        fitter.Caption = caption;
        fitter.Padding = new Vector2(40f, 20f);
        var rect = button.Rect();

        ui.Draw();
        Assert.Equal(new Vector2(200f, 70f), rect.Size);

        TextScale.Of(ui.Engine).Factor = 2f;
        ui.Draw();
        Assert.Equal(caption.PreferredWidth + 40f, rect.RectWidth, 3);
        Assert.Equal(caption.PreferredHeightAt(caption.PreferredWidth) + 20f, rect.RectHeight, 3);
        Assert.True(caption.RectTransform.RectWidth >= caption.PreferredWidth - 0.01f, "the caption fills the grown button");
    }

    private static Text Label(UiScene ui, string value, float width, float height)
    {
        var label = ui.Widget<Text>("Label", 960f, 540f, width, height);
        label.Value = value;
        label.FontSize = 28f;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.GrowOnly = true;
        return label;
    }
}
