using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class TextTests
{
    private const string Sentence =
        "À l’été, la place accueillait « les marchés » où l’on achetait œufs, pâtés et légumes ; " +
        "ça se prolongeait jusqu’à la nuit… Où êtes-vous allés ?";

    [Theory]
    [InlineData("é"), InlineData("è"), InlineData("ê"), InlineData("ë"), InlineData("à"), InlineData("â"), InlineData("ç")]
    [InlineData("ù"), InlineData("û"), InlineData("ü"), InlineData("î"), InlineData("ï"), InlineData("ô"), InlineData("œ")]
    [InlineData("æ"), InlineData("É"), InlineData("È"), InlineData("À"), InlineData("Ç"), InlineData("Œ"), InlineData("Ÿ")]
    [InlineData("«"), InlineData("»"), InlineData("’"), InlineData("…"), InlineData("€"), InlineData("\u00A0"), InlineData("\u202F")]
    public void Both_faces_have_every_French_character(string character)
    {
        using var ui = new UiScene();
        var codePoint = char.ConvertToUtf32(character, 0);

        Assert.True(FontFace.Regular.HasGlyph(codePoint));
        Assert.True(FontFace.Bold.HasGlyph(codePoint));
    }

    [Theory]
    [InlineData(300f, 28f)]
    [InlineData(520f, 28f)]
    [InlineData(800f, 40f)]
    public void Wrapped_French_text_fits_its_width_and_keeps_every_word(float width, float fontSize)
    {
        using var ui = new UiScene();
        var label = Label(ui, Sentence, width, 2000f, fontSize);

        var lines = label.Layout.Lines;

        Assert.True(lines.Count > 1);
        Assert.All(lines, line => Assert.True(line.Width <= width + 0.01f, $"\"{line.Text}\" is {line.Width} wide"));
        Assert.All(lines, line => Assert.Equal(line.Text.Trim(), line.Text));
        Assert.Equal(Sentence, string.Join(" ", lines.Select(l => l.Text)));
        // Each line is as full as it can be: the next line's first word would not have fitted.
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            var next = lines[i + 1].Text.Split(' ')[0];
            Assert.True(TextLayout.MeasureWidth(lines[i].Text + " " + next, FontStyle.Normal, fontSize) > width);
        }
    }

    [Fact]
    public void A_no_break_space_keeps_guillemets_with_their_word()
    {
        using var ui = new UiScene();
        var label = Label(ui, "aaaa «\u00A0marché\u00A0»", TextLayout.MeasureWidth("aaaa «\u00A0mar", FontStyle.Normal, 28f), 500f, 28f);

        var lines = label.Layout.Lines.Select(l => l.Text).ToList();

        Assert.Equal(new[] { "aaaa", "«\u00A0marché\u00A0»" }, lines);
    }

    [Fact]
    public void A_word_wider_than_the_label_is_broken_inside()
    {
        using var ui = new UiScene();
        var width = TextLayout.MeasureWidth("Pont", FontStyle.Normal, 28f) + 1f;
        var label = Label(ui, "Pontneuf", width, 500f, 28f);

        Assert.Equal(new[] { "Pont", "neuf" }, label.Layout.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    public void Alignment_places_the_block_of_lines(TextAnchor anchor, float horizontal, float vertical)
    {
        using var ui = new UiScene();
        var label = Label(ui, "Un\nDeux", 400f, 300f, 30f);
        label.Alignment = anchor;

        var layout = label.Layout;

        foreach (var line in layout.Lines) Assert.Equal(horizontal * (400f - line.Width), line.X, 3);
        var top = layout.Lines[0].Baseline - FontFace.Regular.Ascent * 30f;
        Assert.Equal(vertical * (300f - layout.Height), top, 0);
    }

    [Fact]
    public void Truncation_drops_the_lines_below_the_rectangle_and_overflow_keeps_them()
    {
        using var ui = new UiScene();
        var lineHeight = FontFace.Regular.LineHeight * 20f;
        var label = Label(ui, "un\ndeux\ntrois\nquatre", 400f, lineHeight * 2.5f, 20f);

        Assert.Equal(new[] { "un", "deux" }, label.Layout.Lines.Select(l => l.Text));
        Assert.Equal(lineHeight * 4f, label.PreferredHeight, 3);

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, label.Layout.Lines.Count);
    }

    [Fact]
    public void Wrapping_is_the_same_at_any_window_size()
    {
        string[] LinesAt(int width, int height)
        {
            using var ui = new UiScene(width, height);
            return Label(ui, Sentence, 450f, 2000f, 28f).Layout.Lines.Select(l => l.Text).ToArray();
        }

        Assert.Equal(LinesAt(1920, 1080), LinesAt(1280, 720));
    }

    [Fact]
    public void Glyphs_are_drawn_as_textured_quads_inside_the_label_at_the_screen_scale()
    {
        using var ui = new UiScene(1280, 720);
        var label = Label(ui, "Été à Noël", 600f, 100f, 48f);
        label.Color = new Color(1f, 0f, 0f, 0.5f);

        var glyphs = ui.Draw().Commands.Where(c => c.Texture is not null).ToList();
        var area = label.RectTransform.ScreenRectTopDown;

        Assert.Equal("ÉtéàNoël".Length, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(new Color(1f, 0f, 0f, 0.5f), g.Color));
        Assert.All(glyphs, g => Assert.True(g.ScreenRect.X >= area.X - 2 && g.ScreenRect.XMax <= area.XMax + 2));
        // The capital É with its accent stands about as tall as the font size at the window's scale (48 × 2/3 px).
        var capital = glyphs[0].ScreenRect;
        Assert.InRange(capital.Height, 28f, 40f);
        Assert.True(glyphs.Select(g => g.Texture).Distinct().Count() == 1);
        Assert.Equal(TextureFormat.Alpha8, glyphs[0].Texture!.Format);
        Assert.Contains(glyphs[0].Texture!.Pixels, a => a == 255);
    }

    [Fact]
    public void Labels_of_several_sizes_draw_from_one_page_a_face_each_glyph_at_its_own_size()
    {
        using var ui = new UiScene(1920, 1080);
        Label(ui, "H", 600f, 100f, 24f);
        var big = Label(ui, "H", 600f, 100f, 48f);
        big.RectTransform.AnchoredPosition = new Vector2(960f, 340f);
        var bold = Label(ui, "H", 600f, 100f, 48f);
        bold.FontStyle = FontStyle.Bold;
        bold.RectTransform.AnchoredPosition = new Vector2(960f, 740f);

        var glyphs = ui.Draw().Commands.Where(c => c.Texture is not null).ToList();

        Assert.Equal(3, glyphs.Count);
        Assert.Same(glyphs[0].Texture, glyphs[1].Texture);
        Assert.NotSame(glyphs[0].Texture, glyphs[2].Texture);
        Assert.InRange(glyphs[1].ScreenRect.Height / glyphs[0].ScreenRect.Height, 1.8f, 2.2f);
        Assert.False(glyphs[0].Uv.Overlaps(glyphs[1].Uv), "two sizes of a glyph were given the same place on the page");
    }

    [Fact]
    public void Destroying_every_texture_spares_the_font_atlas_so_labels_draw_from_the_same_pages()
    {
        using var ui = new UiScene();
        Label(ui, "Bonjour", 600f, 100f, 40f);
        var picture = new Texture(2, 2, "Picture");
        var before = ui.Draw().Commands.Where(c => c.Texture is not null).ToList();

        Assert.Equal(1, Textures.DestroyAll(ui.Engine));
        var after = ui.Draw().Commands.Where(c => c.Texture is not null).ToList();

        Assert.True(picture.IsDestroyed);
        Assert.Equal(before.Select(c => c.Texture), after.Select(c => c.Texture));
        Assert.All(after, c => Assert.False(c.Texture!.IsDestroyed));
    }

    /// <summary>A label measured once, then changed: its measures are those of a label made with the change.</summary>
    [Theory]
    [InlineData("value")]
    [InlineData("size")]
    [InlineData("style")]
    [InlineData("spacing")]
    [InlineData("wrap")]
    [InlineData("width")]
    [InlineData("nothing")]
    public void Measures_follow_every_change_of_what_they_depend_on(string change)
    {
        using var ui = new UiScene();
        var label = Label(ui, Sentence, 400f, 2000f, 28f);
        var before = (label.PreferredWidth, label.PreferredHeight, label.PreferredHeightAt(250f));

        var fresh = Label(ui, Sentence, 400f, 2000f, 28f);
        foreach (var l in new[] { label, fresh })
        {
            switch (change)
            {
                case "value": l.Value = Sentence + " Encore une phrase pour la fin."; break;
                case "size": l.FontSize = 40f; break;
                case "style": l.FontStyle = FontStyle.Bold; break;
                case "spacing": l.LineSpacing = 1.5f; break;
                case "wrap": l.HorizontalOverflow = HorizontalWrapMode.Overflow; break;
                case "width": l.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 250f); break;
            }
        }

        Assert.Equal(fresh.PreferredWidth, label.PreferredWidth);
        Assert.Equal(fresh.PreferredHeight, label.PreferredHeight);
        Assert.Equal(fresh.PreferredHeightAt(250f), label.PreferredHeightAt(250f));
        Assert.Equal(fresh.PreferredHeightAt(400f), label.PreferredHeightAt(400f));
        Assert.Equal(change == "nothing", before == (label.PreferredWidth, label.PreferredHeight, label.PreferredHeightAt(250f)));
    }

    private static Text Label(UiScene ui, string value, float width, float height, float fontSize)
    {
        var label = ui.Widget<Text>("Label", 960f, 540f, width, height);
        label.Value = value;
        label.FontSize = fontSize;
        return label;
    }
}
