using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A text label drawn with the bundled font: size in canvas units, colour, alignment, wrapping and overflow.</summary>
/// <remarks>Unlike other widgets a label lets pointers through unless <see cref="Graphic.RaycastTarget"/> is set, so that
/// captions over the 3D view do not swallow drags; inside a button the press reaches the button anyway.</remarks>
public sealed class Text : Graphic
{
    private TextLayout? layout;
    // The measures asked for every frame by fitters and columns, each kept while what it depends on stays the same.
    private TextLayout? unbroken;
    private TextLayout? wrapped;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; line feeds start new lines.</summary>
    public string Value { get; set; } = "";

    /// <summary>The designed size in canvas units; the engine's <see cref="TextScale"/> multiplies it.</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>The size the label is laid out and drawn at.</summary>
    public float ScaledFontSize => FontSize * TextScale.Of(Engine).Factor;
    public FontStyle FontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>A multiple of the font's own distance between baselines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The lines as they are laid out in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var settings = new TextSettings(Value, FontStyle, ScaledFontSize, LineSpacing, Alignment, HorizontalOverflow,
                VerticalOverflow, RectTransform.Size);
            if (layout is null || layout.Settings != settings) layout = TextLayout.Build(settings);
            return layout;
        }
    }

    /// <summary>The width the text needs on unbroken lines, in canvas units.</summary>
    public float PreferredWidth => Measure(ref unbroken, Settings(HorizontalWrapMode.Overflow, float.PositiveInfinity)).Width;

    /// <summary>The height the text needs when wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => PreferredHeightAt(RectTransform.RectWidth);

    /// <summary>The height the text needs when wrapped at <paramref name="width"/>, in canvas units.</summary>
    public float PreferredHeightAt(float width) => Measure(ref wrapped, Settings(HorizontalOverflow, width)).FullHeight;

    private static TextLayout Measure(ref TextLayout? kept, TextSettings settings)
    {
        if (kept is null || kept.Settings != settings) kept = TextLayout.Build(settings);
        return kept;
    }

    private TextSettings Settings(HorizontalWrapMode wrap, float width) =>
        new(Value, FontStyle, ScaledFontSize, LineSpacing, TextAnchor.UpperLeft, wrap, VerticalWrapMode.Overflow, new Vector2(width, 0f));

    internal override void Draw(UiDrawList list, Rect screenRect, Color tint, Rect? clip, float scale)
    {
        var fontSize = ScaledFontSize;
        if (string.IsNullOrEmpty(Value) || fontSize <= 0f) return;
        var laidOut = Layout;
        var atlas = FontCache.Of(Engine).Atlas(FontFace.Of(FontStyle));
        var pixelSize = (int)MathF.Round(fontSize * scale);
        foreach (var placed in laidOut.Glyphs)
        {
            var glyph = atlas.Get(placed.Glyph, pixelSize);
            if (glyph.IsBlank) continue;
            var x = MathF.Round(screenRect.X + placed.X * scale) + glyph.OffsetX;
            var y = MathF.Round(screenRect.Y + placed.Baseline * scale) + glyph.OffsetY;
            list.AddRect(new Rect(x, y, glyph.Width, glyph.Height), tint, glyph.Page, glyph.Uv, clip);
        }
    }

    protected override void OnCloned(CloneMap map) => layout = unbroken = wrapped = null;
}
