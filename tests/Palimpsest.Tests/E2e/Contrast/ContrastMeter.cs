namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>Measures, on a screenshot, how well a label stands out from what is drawn behind it, by the WCAG formula.</summary>
/// <remarks>The label's own colour tells its glyphs from the rest: pixels near that colour are the text, pixels more than
/// <see cref="Halo"/> pixels away from any of them, inside the text's bounds widened by <see cref="Margin"/> (and within the label's rectangle), are the ground.
/// The glyphs' smoothed edges lie in between and count as neither. The ratio is taken against the ground's
/// <see cref="GroundPercentile"/>th worst pixel, so that a picture behind the text is judged by its brightest (or darkest)
/// parts, not by its mean, and a stray pixel or two does not decide.</remarks>
internal static class ContrastMeter
{
    public const int Halo = 2;
    public const int Margin = 4;
    public const double GroundPercentile = 5;

    /// <summary>How far (in 0–255 RGB steps) a pixel may lie from the label's colour and still be text.</summary>
    public const double InkTolerance = 40;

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
        var text = new List<(int X, int Y)>();
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Distance(image.Pixel(x, y), ink) <= InkTolerance) text.Add((x, y));
        if (text.Count < MinInkPixels) return null;

        var bx0 = Math.Max(x0, text.Min(p => p.X) - Margin);
        var by0 = Math.Max(y0, text.Min(p => p.Y) - Margin);
        var bx1 = Math.Min(x1, text.Max(p => p.X) + 1 + Margin);
        var by1 = Math.Min(y1, text.Max(p => p.Y) + 1 + Margin);
        var nearText = new bool[(bx1 - bx0) * (by1 - by0)];
        var w = bx1 - bx0;
        foreach (var (tx, ty) in text)
            for (var y = Math.Max(by0, ty - Halo); y <= Math.Min(by1 - 1, ty + Halo); y++)
                for (var x = Math.Max(bx0, tx - Halo); x <= Math.Min(bx1 - 1, tx + Halo); x++)
                    nearText[(y - by0) * w + x - bx0] = true;

        var textLuminance = Median(text.Select(p => LuminanceOf(image.Pixel(p.X, p.Y))));
        var ratios = new List<double>();
        for (var y = by0; y < by1; y++)
            for (var x = bx0; x < bx1; x++)
                if (!nearText[(y - by0) * w + x - bx0]) ratios.Add(Ratio(textLuminance, LuminanceOf(image.Pixel(x, y))));
        // Text that fills its bounds leaves no ground to tell it from: it cannot be read as text.
        if (ratios.Count == 0) return 1.0;
        ratios.Sort();
        return ratios[(int)Math.Floor((ratios.Count - 1) * GroundPercentile / 100.0)];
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
