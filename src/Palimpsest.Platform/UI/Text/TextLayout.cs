using System.Text;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>A label broken into lines and placed in its rectangle; the one layout both measuring and drawing use.</summary>
/// <remarks>Lines break at spaces (not at no-break spaces, so « guillemets » stay with their words), at line feeds,
/// and inside a word only when the word alone is wider than the rectangle.</remarks>
public sealed class TextLayout
{
    private const float Tolerance = 1e-3f;
    private readonly List<TextLine> lines = new();
    private readonly List<PlacedGlyph> glyphs = new();

    private TextLayout(TextSettings settings) => Settings = settings;

    public TextSettings Settings { get; }
    public IReadOnlyList<TextLine> Lines => lines;
    internal IReadOnlyList<PlacedGlyph> Glyphs => glyphs;

    /// <summary>The width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all the lines that were kept.</summary>
    public float Height { get; private set; }

    /// <summary>The height the whole text needs, including lines dropped by truncation.</summary>
    public float FullHeight { get; private set; }

    public static TextLayout Build(TextSettings settings)
    {
        var layout = new TextLayout(settings);
        layout.Run();
        return layout;
    }

    /// <summary>The width of a text on one line, in canvas units.</summary>
    public static float MeasureWidth(string text, FontStyle style, float fontSize)
    {
        var face = FontFace.Of(style);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes()) width += face.Glyph(rune.Value).Advance;
        return width * fontSize;
    }

    private void Run()
    {
        var face = FontFace.Of(Settings.Style);
        var size = Settings.FontSize;
        var wrap = Settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        var maxWidth = wrap ? Math.Max(0f, Settings.RectSize.X) : float.PositiveInfinity;
        var broken = new List<(int[] Runes, float[] Advances, float Width)>();
        foreach (var paragraph in (Settings.Text ?? "").Replace("\r\n", "\n").Split('\n'))
            BreakParagraph(paragraph, face, size, maxWidth, broken);

        var lineHeight = face.LineHeight * size * Settings.LineSpacing;
        FullHeight = broken.Count * lineHeight;
        var kept = broken.Count;
        if (Settings.VerticalOverflow == VerticalWrapMode.Truncate)
            kept = Math.Min(kept, (int)MathF.Floor((Settings.RectSize.Y + Tolerance) / MathF.Max(lineHeight, 1e-6f)));
        Height = kept * lineHeight;

        var (horizontal, vertical) = Split(Settings.Alignment);
        var top = vertical * (Settings.RectSize.Y - Height);
        var firstBaseline = top + (face.Ascent + face.LineGap / 2f) * size + (Settings.LineSpacing - 1f) * face.LineHeight * size / 2f;
        for (var i = 0; i < kept; i++)
        {
            var (runes, advances, width) = broken[i];
            var x = horizontal * (Settings.RectSize.X - width);
            var baseline = firstBaseline + i * lineHeight;
            var pen = x;
            var text = new StringBuilder();
            for (var k = 0; k < runes.Length; k++)
            {
                text.Append(char.ConvertFromUtf32(runes[k]));
                glyphs.Add(new PlacedGlyph(face.Glyph(runes[k]).Glyph, pen, baseline));
                pen += advances[k];
            }
            lines.Add(new TextLine(text.ToString(), width, x, baseline));
            Width = MathF.Max(Width, width);
        }
    }

    private static void BreakParagraph(string paragraph, FontFace face, float size, float maxWidth, List<(int[], float[], float)> into)
    {
        var runes = paragraph.EnumerateRunes().Select(r => r.Value).ToArray();
        var advances = runes.Select(r => face.Glyph(r).Advance * size).ToArray();
        var start = 0;
        while (true)
        {
            var end = FindLineEnd(runes, advances, start, maxWidth, out var next);
            var trimmedEnd = end;
            while (trimmedEnd > start && IsBreakingSpace(runes[trimmedEnd - 1])) trimmedEnd--;
            var width = 0f;
            for (var k = start; k < trimmedEnd; k++) width += advances[k];
            into.Add((runes[start..trimmedEnd], advances[start..trimmedEnd], width));
            if (next >= runes.Length) break;
            start = next;
        }
    }

    /// <summary>The end (exclusive) of the line that starts at <paramref name="start"/>, and where the next line starts.</summary>
    private static int FindLineEnd(int[] runes, float[] advances, int start, float maxWidth, out int next)
    {
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < runes.Length; i++)
        {
            if (IsBreakingSpace(runes[i]))
            {
                width += advances[i];
                lastBreak = i + 1;
                continue;
            }
            if (width + advances[i] > maxWidth + Tolerance && i > start)
            {
                if (lastBreak > start)
                {
                    next = SkipSpaces(runes, lastBreak);
                    return lastBreak;
                }
                next = i;
                return i;
            }
            width += advances[i];
        }
        next = runes.Length;
        return runes.Length;
    }

    private static int SkipSpaces(int[] runes, int index)
    {
        while (index < runes.Length && IsBreakingSpace(runes[index])) index++;
        return index;
    }

    private static bool IsBreakingSpace(int rune) => rune is ' ' or '\t' or 0x200B;

    /// <summary>The horizontal and vertical position of the block as fractions: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    private static (float Horizontal, float Vertical) Split(TextAnchor anchor)
    {
        var index = (int)anchor;
        return (index % 3 / 2f, index / 3 / 2f);
    }
}
