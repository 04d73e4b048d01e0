using SkiaSharp;

namespace Palimpsest.Tour.Targets;

/// <summary>Draws the picture of one target: an engraved plaque of a viewpoint of the square, dense in corners and edges so that a
/// feature tracker finds it from afar and at an angle, and different enough from the five others never to be taken for one.</summary>
internal static class TargetArtwork
{
    public const int Width = 1024;
    public const int Height = 768;

    private static readonly SKColor Paper = new(236, 226, 204);
    private static readonly SKColor Ink = new(38, 30, 24);

    public static byte[] Png(string groupId, SKTypeface typeface)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap)) Draw(canvas, groupId, typeface);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A line under each title, its own for every viewpoint.</summary>
    private static readonly string[] Places =
    [
        "Le parvis, face à l'église", "La fontaine et la halle", "L'hôtel de ville au soleil couchant",
        "Sous les arcades, côté nord", "La rue des Orfèvres s'ouvre", "Le marché aux grains, 1860",
    ];

    private static void Draw(SKCanvas canvas, string groupId, SKTypeface typeface)
    {
        var index = groupId[0] - 'A';
        var random = new Random(7919 * (index + 1));
        canvas.Clear(Paper);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        using var fill = new SKPaint { Color = Ink, IsAntialias = true, Style = SKPaintStyle.Fill };

        // Each plaque has its own layout (letter left or right, caption below or above) so that the parts they share, the
        // title's words, never stand in the same place on two of them.
        var letterLeft = index % 2 == 0;
        var captionBelow = index < 3;
        var bandTop = captionBelow ? Height - 170 : 60;
        var bodyTop = captionBelow ? 60 : 200;
        var bodyBottom = captionBelow ? Height - 170 : Height - 60;
        var letterBox = letterLeft ? new SKRect(60, bodyTop, 330, bodyBottom) : new SKRect(Width - 330, bodyTop, Width - 60, bodyBottom);
        var view = letterLeft ? new SKRect(360, bodyTop + 10, Width - 60, bodyBottom) : new SKRect(60, bodyTop + 10, Width - 360, bodyBottom);

        Speckle(canvas, random, fill);
        Border(canvas, index, ink, fill);
        Hatching(canvas, letterBox, 25 + 23 * index, 14 + index % 3 * 3, ink);
        Letter(canvas, groupId, letterBox, typeface, fill);
        SquareView(canvas, view, random, ink, fill);
        Caption(canvas, groupId, bandTop, letterLeft, typeface, fill);
        Ornaments(canvas, random, bandTop, letterLeft, ink, fill);
    }

    private static void Speckle(SKCanvas canvas, Random random, SKPaint fill)
    {
        using var dot = fill.Clone();
        dot.Color = Ink.WithAlpha(70);
        for (var i = 0; i < 900; i++) canvas.DrawCircle(random.Next(20, Width - 20), random.Next(20, Height - 20), 1 + random.Next(2), dot);
    }

    private static void Border(SKCanvas canvas, int index, SKPaint ink, SKPaint fill)
    {
        using var thick = ink.Clone();
        thick.StrokeWidth = 10;
        canvas.DrawRect(14, 14, Width - 28, Height - 28, thick);
        canvas.DrawRect(34, 34, Width - 68, Height - 68, ink);
        // Teeth along two of the edges, in a rhythm of the target's own.
        var step = 22 + 5 * index;
        var top = index % 3 != 1;
        for (var x = 100; x < Width - 50; x += step) canvas.DrawRect(x, top ? 20 : Height - 28, step / 2f, 8, fill);
        for (var y = 100; y < Height - 50; y += step + 6) canvas.DrawRect(index % 2 == 0 ? Width - 28 : 20, y, 8, step / 2f, fill);
        // A single solid block in the top-left corner marks which way is up.
        canvas.DrawRect(20, 20, 50 + 6 * index, 50 + 6 * index, fill);
        canvas.DrawCircle(Width - 52, Height - 52, 14 + 2 * index, ink);
    }

    private static void Hatching(SKCanvas canvas, SKRect area, float degrees, float spacing, SKPaint ink)
    {
        using var line = ink.Clone();
        line.StrokeWidth = 2;
        line.Color = Ink.WithAlpha(150);
        canvas.Save();
        canvas.ClipRect(area);
        var radians = degrees * MathF.PI / 180;
        var (dx, dy) = (MathF.Cos(radians), MathF.Sin(radians));
        var reach = area.Width + area.Height;
        for (var s = -reach; s < reach; s += spacing)
        {
            var cx = area.MidX - dy * s;
            var cy = area.MidY + dx * s;
            canvas.DrawLine(cx - dx * reach, cy - dy * reach, cx + dx * reach, cy + dy * reach, line);
        }
        canvas.Restore();
        canvas.DrawRect(area, ink);
    }

    private static void Letter(SKCanvas canvas, string groupId, SKRect box, SKTypeface typeface, SKPaint fill)
    {
        using var font = new SKFont(typeface, 380) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        using var backing = fill.Clone();
        backing.Color = Paper;
        canvas.DrawRect(box.MidX - 100, box.MidY - 165, 200, 330, backing);
        canvas.DrawText(groupId, box.MidX, box.MidY + 135, SKTextAlign.Center, font, fill);
    }

    /// <summary>Façades in perspective round a paved square, with windows, roofs and a fountain: many corners of many sizes.</summary>
    private static void SquareView(SKCanvas canvas, SKRect view, Random random, SKPaint ink, SKPaint fill)
    {
        canvas.DrawRect(view, ink);
        canvas.Save();
        canvas.ClipRect(view);
        var horizon = view.Top + view.Height * (0.42f + 0.1f * (float)random.NextDouble());
        var vanishX = view.Left + view.Width * (0.3f + 0.4f * (float)random.NextDouble());
        // Paving: lines running to the vanishing point and rows across.
        using var thin = ink.Clone();
        thin.StrokeWidth = 1.5f;
        for (var i = -12; i <= 12; i++) canvas.DrawLine(vanishX, horizon, vanishX + i * view.Width / 7, view.Bottom, thin);
        for (var k = 1; k < 9; k++)
        {
            var y = horizon + (view.Bottom - horizon) * (k * k) / 64f;
            canvas.DrawLine(view.Left, y, view.Right, y, thin);
        }
        // Façades left and right of the vanishing point, each a block of its own height with a grid of windows.
        var x = view.Left;
        while (x < view.Right)
        {
            var width = 40 + random.Next(70);
            var top = horizon - 60 - random.Next(150);
            var bottom = horizon + 10 + random.Next(20);
            canvas.DrawRect(x, top, width, bottom - top, ink);
            if (random.Next(2) == 0) canvas.DrawLine(x, top, x + width / 2f, top - 20 - random.Next(30), ink);
            if (random.Next(2) == 0) canvas.DrawLine(x + width / 2f, top - 20, x + width, top, ink);
            var windowW = 6 + random.Next(8);
            var windowH = 9 + random.Next(12);
            for (var wy = top + 12; wy + windowH < bottom - 8; wy += windowH + 9)
                for (var wx = x + 7; wx + windowW < x + width - 5; wx += windowW + 8)
                    if (random.Next(5) > 0) canvas.DrawRect(wx, wy, windowW, windowH, random.Next(3) == 0 ? fill : thin);
            x += width + random.Next(12);
        }
        // A fountain and a few lamp posts on the paving.
        var fx = view.Left + view.Width * (0.2f + 0.6f * (float)random.NextDouble());
        var fy = horizon + (view.Bottom - horizon) * 0.55f;
        canvas.DrawOval(fx, fy, 70, 20, ink);
        canvas.DrawOval(fx, fy - 18, 30, 9, ink);
        canvas.DrawLine(fx, fy - 18, fx, fy - 60, ink);
        for (var i = 0; i < 5; i++)
        {
            var lx = view.Left + random.Next((int)view.Width);
            var ly = horizon + 30 + random.Next((int)(view.Bottom - horizon - 40));
            canvas.DrawLine(lx, ly, lx, ly - 40 - random.Next(30), ink);
            canvas.DrawCircle(lx, ly - 45, 5, fill);
        }
        canvas.Restore();
    }

    private static void Caption(SKCanvas canvas, string groupId, float bandTop, bool left, SKTypeface typeface, SKPaint fill)
    {
        using var title = new SKFont(typeface, 64) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        var (x, align) = left ? (60f, SKTextAlign.Left) : (Width - 60f, SKTextAlign.Right);
        canvas.DrawText("Point de vue " + groupId, x, bandTop + 80, align, title, fill);
        using var small = new SKFont(typeface, 26) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        canvas.DrawText(Places[groupId[0] - 'A'], x + (left ? 4 : -4), bandTop + 118, align, small, fill);
    }

    /// <summary>Stars and crosses scattered over the caption band, where the text alone leaves long smooth strokes.</summary>
    private static void Ornaments(SKCanvas canvas, Random random, float bandTop, bool captionLeft, SKPaint ink, SKPaint fill)
    {
        for (var i = 0; i < 14; i++)
        {
            var x = (captionLeft ? 600 : 80) + random.Next(Width - 680);
            var y = bandTop + 20 + random.Next(90);
            var r = 6 + random.Next(10);
            if (random.Next(2) == 0)
            {
                canvas.DrawLine(x - r, y, x + r, y, ink);
                canvas.DrawLine(x, y - r, x, y + r, ink);
            }
            else
            {
                canvas.DrawRect(x - r / 2f, y - r / 2f, r, r, fill);
            }
        }
    }
}
