namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>Measures, on a screenshot, how well a label stands out from what is drawn behind it, by the WCAG formula.</summary>
/// <remarks>The label's own colour tells its glyphs from the rest: pixels near that colour are the text, pixels more than
/// <see cref="Halo"/> pixels away from any of them, inside the text's bounds widened by <see cref="Margin"/> (and within the label's rectangle), are the ground.
/// The glyphs' smoothed edges, blends of the two reached from the text, count as text. The ratio is taken against the ground's
/// <see cref="GroundPercentile"/>th worst pixel, so that a picture behind the text is judged by its brightest (or darkest)
/// parts, not by its mean, and a stray pixel or two does not decide.</remarks>
internal static class ContrastMeter
{
    public const int Halo = 2;
    public const int Margin = 3;
    public const double GroundPercentile = 5;

    /// <summary>How far (in 0–255 RGB steps) a pixel may lie from the label's colour and still be text.</summary>
    public const double InkTolerance = 40;

    /// <summary>How far along the way from the ink to the ground a pixel reached from the text may lie and still be a blend
    /// of the two: the last tenth is the ground's own.</summary>
    public const double BlendReach = 0.9;

    /// <summary>Fewer text pixels than this, and the label is taken as not seen (covered, or clipped away).</summary>
    public const int MinInkPixels = 8;

    /// <summary>Relative luminance of an sRGB colour given in bytes.</summary>
    public static double Luminance(byte r, byte g, byte b) => 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);

    /// <summary>The contrast ratio of two relative luminances, from 1 to 21.</summary>
    public static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>The label's contrast in the rectangle (pixels, y down from the top-left), or null when its text is not seen
    /// there.</summary>
    public static double? Measure(Screenshot image, int x0, int y0, int x1, int y1, (byte R, byte G, byte B) ink)
    {
        // one pixel in from each side: a rectangle on fractional pixels would take in a row of whatever borders it
        x0 = Math.Max(0, x0 + 1); y0 = Math.Max(0, y0 + 1); x1 = Math.Min(image.Width, x1 - 1); y1 = Math.Min(image.Height, y1 - 1);
        if (x1 <= x0 || y1 <= y0) return null;
        var core = new List<(int X, int Y)>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Distance(image.Pixel(x, y), ink) <= InkTolerance) core.Add((x, y));
        if (core.Count < MinInkPixels) return null;

        // Thin strokes of small text never reach the label's full colour: the pixels that blend the text into the ground,
        // reached from the text, are the text's too, or they would count as a ground of low contrast.
        // A one-pixel stroke that falls across two pixels shows as two half-tones whose shares of the ink add up to a whole.
        var text = core;
        if (MedianColour(Outside(core, x0, y0, x1, y1).Select(p => image.Pixel(p.X, p.Y))) is { } ground)
            text = Grow(image, [.. core, .. SplitStrokes(image, ink, ground, x0, y0, x1, y1)], ink, ground, x0, y0, x1, y1);

        var textLuminance = Median(core.Select(p => LuminanceOf(image.Pixel(p.X, p.Y))));
        var ratios = Outside(text, x0, y0, x1, y1).Select(p => Ratio(textLuminance, LuminanceOf(image.Pixel(p.X, p.Y)))).ToList();
        // Text that fills its bounds leaves no ground to tell it from: it cannot be read as text.
        if (ratios.Count == 0) return 1.0;
        ratios.Sort();
        return ratios[(int)Math.Floor((ratios.Count - 1) * GroundPercentile / 100.0)];
    }

    /// <summary>The pixels within <see cref="Margin"/> of the text's bounds (and inside the rectangle) but more than
    /// <see cref="Halo"/> from any text pixel.</summary>
    private static IEnumerable<(int X, int Y)> Outside(List<(int X, int Y)> text, int x0, int y0, int x1, int y1)
    {
        var bx0 = Math.Max(x0, text.Min(p => p.X) - Margin);
        var by0 = Math.Max(y0, text.Min(p => p.Y) - Margin);
        var bx1 = Math.Min(x1, text.Max(p => p.X) + 1 + Margin);
        var by1 = Math.Min(y1, text.Max(p => p.Y) + 1 + Margin);
        var w = bx1 - bx0;
        var nearText = new bool[w * (by1 - by0)];
        foreach (var (tx, ty) in text)
            for (var y = Math.Max(by0, ty - Halo); y <= Math.Min(by1 - 1, ty + Halo); y++)
                for (var x = Math.Max(bx0, tx - Halo); x <= Math.Min(bx1 - 1, tx + Halo); x++)
                    nearText[(y - by0) * w + x - bx0] = true;
        for (var y = by0; y < by1; y++)
            for (var x = bx0; x < bx1; x++)
                if (!nearText[(y - by0) * w + x - bx0]) yield return (x, y);
    }

    /// <summary>The text with the pixels next to it that blend its colour with the ground's.</summary>
    private static List<(int X, int Y)> Grow(Screenshot image, List<(int X, int Y)> core, (byte R, byte G, byte B) ink,
        (byte R, byte G, byte B) ground, int x0, int y0, int x1, int y1)
    {
        var w = x1 - x0;
        var seen = new bool[w * (y1 - y0)];
        foreach (var (x, y) in core) seen[(y - y0) * w + x - x0] = true;
        // within a halo of the full-coloured pixels only: a light picture beside light text is not the text's blend
        var queue = new Queue<(int X, int Y, int Depth)>(core.Select(p => (p.X, p.Y, 0)));
        var all = new List<(int X, int Y)>(core);
        while (queue.TryDequeue(out var p))
        {
            if (p.Depth == Halo) continue;
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    int x = p.X + dx, y = p.Y + dy;
                    if (x < x0 || y < y0 || x >= x1 || y >= y1 || seen[(y - y0) * w + x - x0]) continue;
                    seen[(y - y0) * w + x - x0] = true;
                    if (!IsBlend(image.Pixel(x, y), ink, ground)) continue;
                    all.Add((x, y));
                    queue.Enqueue((x, y, p.Depth + 1));
                }
        }
        return all;
    }

    /// <summary>Pairs of neighbours, across or down, each a blend of the ink and the ground, whose shares of the ink
    /// together make about one pixel's worth (0.6 to 1.4), with the ground itself on either side: a thin stroke
    /// between two pixels. A picture's smooth parts do not pair so: they do not turn back to the ground at once.</summary>
    private static IEnumerable<(int X, int Y)> SplitStrokes(Screenshot image, (byte R, byte G, byte B) ink, (byte R, byte G, byte B) ground,
        int x0, int y0, int x1, int y1)
    {
        double? Share(int x, int y) => BlendPlace(image.Pixel(x, y), ink, ground) is { } t && t <= 0.75 ? 1 - t : null;
        bool IsGround(int x, int y) => x >= 0 && y >= 0 && x < image.Width && y < image.Height && Distance(image.Pixel(x, y), ground) <= InkTolerance;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                if (Share(x, y) is not { } here) continue;
                foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= x1 || ny >= y1 || Share(nx, ny) is not { } there || Math.Abs(here + there - 1) > 0.4) continue;
                    if (!IsGround(x - dx, y - dy) || !IsGround(nx + dx, ny + dy)) continue;
                    yield return (x, y);
                    yield return (nx, ny);
                }
            }
    }

    /// <summary>Whether a colour lies on the way from the ink to the ground, short of the ground itself.</summary>
    private static bool IsBlend((byte R, byte G, byte B) p, (byte R, byte G, byte B) ink, (byte R, byte G, byte B) ground) =>
        BlendPlace(p, ink, ground) is <= BlendReach;

    /// <summary>Where a colour lies on the way from the ink (0) to the ground (1), or null when it lies off that way.</summary>
    private static double? BlendPlace((byte R, byte G, byte B) p, (byte R, byte G, byte B) ink, (byte R, byte G, byte B) ground)
    {
        double gr = ground.R - ink.R, gg = ground.G - ink.G, gb = ground.B - ink.B;
        double pr = p.R - ink.R, pg = p.G - ink.G, pb = p.B - ink.B;
        var length2 = gr * gr + gg * gg + gb * gb;
        if (length2 < 1) return null;
        var t = (pr * gr + pg * gg + pb * gb) / length2;
        if (t is < 0 or > 1) return null;
        double er = pr - t * gr, eg = pg - t * gg, eb = pb - t * gb;
        return Math.Sqrt(er * er + eg * eg + eb * eb) <= InkTolerance ? t : null;
    }

    private static (byte R, byte G, byte B)? MedianColour(IEnumerable<(byte R, byte G, byte B)> pixels)
    {
        var list = pixels.ToList();
        if (list.Count == 0) return null;
        byte Mid(Func<(byte R, byte G, byte B), byte> channel) => list.Select(channel).Order().ElementAt(list.Count / 2);
        return (Mid(p => p.R), Mid(p => p.G), Mid(p => p.B));
    }

    private static double LuminanceOf((byte R, byte G, byte B) p) => Luminance(p.R, p.G, p.B);

    private static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

/// <summary>A decoded screenshot: RGBA bytes, rows from the top.</summary>
internal sealed record Screenshot(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }
}
