using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class TextScaleTests
{
    private const string Sentence = "La place du marché, vue depuis le parvis de l’église, un matin d’été";

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void A_scaled_label_is_laid_out_measured_and_drawn_as_one_of_the_larger_size(float factor)
    {
        // widgets are made in the engine the thread runs: the last one created
        using var larger = new UiScene(1280, 720);
        var reference = Label(larger, 24f * factor);
        using var scaled = new UiScene(1280, 720);
        var label = Label(scaled, 24f);

        TextScale.Of(scaled.Engine).Factor = factor;

        Assert.Equal(reference.PreferredWidth, label.PreferredWidth);
        Assert.Equal(reference.PreferredHeightAt(300f), label.PreferredHeightAt(300f));
        Assert.Equal(reference.Layout.Lines.Select(l => l.Text), label.Layout.Lines.Select(l => l.Text));
        Assert.Equal(Glyphs(larger), Glyphs(scaled));
        Assert.Equal(24f, label.FontSize);
    }

    [Fact]
    public void A_change_of_scale_reaches_labels_already_measured_and_leaves_other_engines_alone()
    {
        using var other = new UiScene();
        var untouched = Label(other, 24f);
        using var ui = new UiScene();
        var label = Label(ui, 24f);
        var before = (label.PreferredWidth, label.PreferredHeightAt(300f), label.Layout.Lines.Count);

        TextScale.Of(ui.Engine).Factor = 2f;

        Assert.InRange(label.PreferredWidth / before.PreferredWidth, 1.9f, 2.1f);
        Assert.True(label.PreferredHeightAt(300f) > 2f * before.Item2);
        Assert.True(label.Layout.Lines.Count > before.Count);
        Assert.Equal(before, (untouched.PreferredWidth, untouched.PreferredHeightAt(300f), untouched.Layout.Lines.Count));

        TextScale.Of(ui.Engine).Factor = 1f;
        Assert.Equal(before, (label.PreferredWidth, label.PreferredHeightAt(300f), label.Layout.Lines.Count));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_scale_that_is_not_a_positive_number_is_refused(float factor)
    {
        using var ui = new UiScene();

        Assert.Throws<ArgumentOutOfRangeException>(() => TextScale.Of(ui.Engine).Factor = factor);
        Assert.Equal(1f, TextScale.Of(ui.Engine).Factor);
    }

    private static Text Label(UiScene ui, float fontSize)
    {
        var label = ui.Widget<Text>("Label", 960f, 540f, 600f, 400f);
        label.Value = Sentence;
        label.FontSize = fontSize;
        return label;
    }

    private static List<Rect> Glyphs(UiScene ui) =>
        ui.Draw().Commands.Where(c => c.Texture is not null).Select(c => c.ScreenRect).ToList();
}
