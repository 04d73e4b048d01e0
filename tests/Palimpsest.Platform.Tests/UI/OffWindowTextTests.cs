using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

/// <summary>A masked panel waiting beside the window, as the closed information panels do, next to one inside it.</summary>
public class OffWindowTextTests
{
    private static (Text Label, RawImage Picture) Panel(UiScene ui, string name, float x, bool masked)
    {
        var panel = ui.Widget(name, x, 540f, 600f, 400f);
        if (masked) panel.AddComponent<RectMask>();
        var label = ui.Widget<Text>("Label", 300f, 300f, 500f, 80f, panel);
        label.Value = "Les maisons à pans de bois";
        var picture = ui.Widget<RawImage>("Picture", 300f, 120f, 400f, 150f, panel);
        picture.Texture = new Texture(4, 4, name + " picture");
        return (label, picture);
    }

    private static int Glyphs(UiDrawList list) => list.Commands.Count(c => c.Texture?.Format == TextureFormat.Alpha8);

    [Fact]
    public void Text_clipped_to_a_panel_beside_the_window_places_no_glyph_but_the_panel_picture_stays_on_the_list()
    {
        using var ui = new UiScene(1280, 720);
        var (_, outsidePicture) = Panel(ui, "Closed", 4000f, masked: true);
        var list = ui.Draw();

        Assert.Equal(0, Glyphs(list));
        Assert.Contains(list.Commands, c => c.Texture == outsidePicture.Texture);
    }

    [Theory]
    [InlineData(600f, true)] // a masked panel in the window
    [InlineData(4000f, false)] // unmasked beside the window: its glyphs could reach past its rectangle, so they are placed
    public void Text_that_may_show_places_its_glyphs(float x, bool masked)
    {
        using var ui = new UiScene(1280, 720);
        var (label, _) = Panel(ui, "Panel", x, masked);
        var list = ui.Draw();

        Assert.Equal(label.Value.Count(c => c != ' '), Glyphs(list));
    }
}
