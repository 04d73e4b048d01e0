using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using SkiaSharp;

namespace Palimpsest.Platform.UI;

/// <summary>A bundled typeface with its metrics at unit size, shared by every engine of the process.</summary>
/// <remarks>Advances are unhinted linear metrics, so a layout scales exactly with the font size and the same text
/// breaks the same way in the headless host and in any window.</remarks>
[SuppressMessage("Design", "CA1001", Justification = "The two faces live as long as the process.")]
internal sealed class FontFace
{
    private const float MeasureSize = 256f;
    private static readonly Lazy<FontFace> LazyRegular = new(() => Load("DejaVuSans.ttf"));
    private static readonly Lazy<FontFace> LazyBold = new(() => Load("DejaVuSans-Bold.ttf"));
    private readonly Dictionary<int, (ushort Glyph, float Advance)> glyphs = new();
    private readonly SKFont measureFont;

    private FontFace(SKTypeface typeface, string name)
    {
        Typeface = typeface;
        Name = name;
        measureFont = new SKFont(typeface, MeasureSize) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        measureFont.GetFontMetrics(out var metrics);
        Ascent = -metrics.Ascent / MeasureSize;
        Descent = metrics.Descent / MeasureSize;
        LineGap = metrics.Leading / MeasureSize;
    }

    public static FontFace Regular => LazyRegular.Value;
    public static FontFace Bold => LazyBold.Value;

    public static FontFace Of(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    public SKTypeface Typeface { get; }
    public string Name { get; }

    /// <summary>Height above the baseline at size 1.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline at size 1.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>The distance between baselines at size 1.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>The glyph of a code point and its advance at size 1; glyph 0 when the face lacks it.</summary>
    public (ushort Glyph, float Advance) Glyph(int codePoint)
    {
        lock (glyphs)
        {
            if (glyphs.TryGetValue(codePoint, out var known)) return known;
            var glyph = Typeface.GetGlyph(codePoint);
            var widths = measureFont.GetGlyphWidths([glyph]);
            var entry = (glyph, widths[0] / MeasureSize);
            glyphs[codePoint] = entry;
            return entry;
        }
    }

    public bool HasGlyph(int codePoint) => Glyph(codePoint).Glyph != 0;

    private static FontFace Load(string file)
    {
        var resource = "Palimpsest.Fonts." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The font resource {resource} is missing from the build.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        using var data = SKData.CreateCopy(memory.ToArray());
        var typeface = SKTypeface.FromData(data) ?? throw new InvalidOperationException($"The font {file} could not be read.");
        return new FontFace(typeface, file);
    }
}
