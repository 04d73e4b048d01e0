using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.Start;

/// <summary>Paints the Start screen's picture of the square at dusk: facades with lit windows, a belfry, arcades, a fountain and cobbles.</summary>
/// <remarks>Drawn in code so the first screen needs no downloaded content; the same seed always gives the same picture.</remarks>
public static class SquarePicture
{
    private static readonly SKColor[] FacadeColours =
    [
        new(0xC9, 0x8F, 0x5A), new(0xD8, 0xB4, 0x82), new(0xB5, 0x6A, 0x4A), new(0xE4, 0xD2, 0xB0),
        new(0xA8, 0x7B, 0x5E), new(0xCF, 0xA0, 0x6E), new(0x9E, 0x5B, 0x45),
    ];

    public static Texture Render(int width, int height, int seed = 1780)
    {
        // Premultiplied drawing is exact here: the picture is opaque everywhere, so its bytes are straight RGBA too.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var random = new Random(seed);
        var horizon = height * 0.70f;

        PaintSky(canvas, width, horizon);
        PaintFacades(canvas, random, width, height, horizon);
        PaintBelfry(canvas, width, height, horizon);
        PaintGround(canvas, width, height, horizon);
        PaintFountain(canvas, width, height, horizon);
        PaintShade(canvas, width, height);

        canvas.Flush();
        var texture = new Texture(width, height, "Start picture") { Mipmaps = false };
        texture.SetPixels(bitmap.Bytes);
        return texture;
    }

    private static void PaintSky(SKCanvas canvas, int width, float horizon)
    {
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
            [new SKColor(0x1B, 0x24, 0x4A), new SKColor(0x5B, 0x4B, 0x78), new SKColor(0xE8, 0x9A, 0x6A)], [0f, 0.55f, 1f],
            SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, horizon, paint);
    }

    private static void PaintFacades(SKCanvas canvas, Random random, int width, int height, float horizon)
    {
        using var wall = new SKPaint { IsAntialias = true };
        using var roof = new SKPaint { IsAntialias = true, Color = new SKColor(0x5A, 0x33, 0x2A) };
        using var window = new SKPaint();
        using var arcade = new SKPaint { IsAntialias = true, Color = new SKColor(0x2A, 0x1C, 0x18) };
        var unit = height / 1080f;
        var x = -20f * unit;
        while (x < width)
        {
            var w = (150 + random.Next(120)) * unit;
            var h = (300 + random.Next(200)) * unit;
            var top = horizon - h;
            wall.Color = FacadeColours[random.Next(FacadeColours.Length)];
            canvas.DrawRect(x, top, w, h, wall);

            using (var gable = new SKPath())
            {
                var pitch = (30 + random.Next(50)) * unit;
                gable.MoveTo(x - 6 * unit, top);
                gable.LineTo(x + w / 2, top - pitch);
                gable.LineTo(x + w + 6 * unit, top);
                gable.Close();
                canvas.DrawPath(gable, roof);
            }

            var columns = Math.Max(2, (int)(w / (48 * unit)));
            var rows = Math.Max(2, (int)((h - 110 * unit) / (70 * unit)));
            var cell = w / columns;
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                {
                    var lit = random.NextDouble() < 0.35;
                    window.Color = lit ? new SKColor(0xFF, 0xD5, 0x8A) : new SKColor(0x3B, 0x33, 0x3E);
                    canvas.DrawRect(x + c * cell + cell * 0.28f, top + 30 * unit + r * 70 * unit, cell * 0.44f, 40 * unit, window);
                }

            for (var c = 0; c < columns; c++)
            {
                var left = x + c * cell + cell * 0.15f;
                var archWidth = cell * 0.7f;
                var archTop = horizon - 80 * unit;
                canvas.DrawRect(left, archTop + archWidth / 2, archWidth, 80 * unit - archWidth / 2, arcade);
                canvas.DrawOval(new SKRect(left, archTop, left + archWidth, archTop + archWidth), arcade);
            }
            x += w;
        }
    }

    private static void PaintBelfry(SKCanvas canvas, int width, int height, float horizon)
    {
        var unit = height / 1080f;
        var centre = width * 0.80f;
        var towerWidth = 120 * unit;
        var top = horizon - 540 * unit;
        using var stone = new SKPaint { IsAntialias = true, Color = new SKColor(0xB9, 0xA4, 0x86) };
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x33, 0x2A, 0x2E) };
        using var clock = new SKPaint { IsAntialias = true, Color = new SKColor(0xF3, 0xE9, 0xD2) };
        canvas.DrawRect(centre - towerWidth / 2, top, towerWidth, horizon - top, stone);
        using (var spire = new SKPath())
        {
            spire.MoveTo(centre - towerWidth / 2 - 10 * unit, top);
            spire.LineTo(centre, top - 220 * unit);
            spire.LineTo(centre + towerWidth / 2 + 10 * unit, top);
            spire.Close();
            canvas.DrawPath(spire, dark);
        }
        canvas.DrawCircle(centre, top + 90 * unit, 34 * unit, clock);
        using var hands = new SKPaint { IsAntialias = true, Color = dark.Color, StrokeWidth = 5 * unit, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(centre, top + 90 * unit, centre, top + 66 * unit, hands);
        canvas.DrawLine(centre, top + 90 * unit, centre + 16 * unit, top + 98 * unit, hands);
        canvas.DrawRect(centre - 22 * unit, top + 170 * unit, 44 * unit, 90 * unit, dark);
    }

    private static void PaintGround(SKCanvas canvas, int width, int height, float horizon)
    {
        using var paving = new SKPaint();
        paving.Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, height),
            [new SKColor(0x8E, 0x7A, 0x68), new SKColor(0x4A, 0x3E, 0x38)], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, horizon, width, height - horizon, paving);

        // Joints between cobbles in perspective: lines fanning out from a vanishing point above the horizon.
        using var joint = new SKPaint { IsAntialias = true, Color = new SKColor(0x3A, 0x30, 0x2C, 0x90), StrokeWidth = 1.5f };
        var vanishX = width * 0.5f;
        var vanishY = horizon - height * 0.25f;
        for (var i = -30; i <= 30; i++)
        {
            var bottomX = vanishX + i * width / 18f;
            var t = (horizon - vanishY) / (height - vanishY);
            canvas.DrawLine(vanishX + (bottomX - vanishX) * t, horizon, bottomX, height, joint);
        }
        for (var k = 1; k < 14; k++)
        {
            var y = horizon + (height - horizon) * MathF.Pow(k / 14f, 1.6f);
            canvas.DrawLine(0, y, width, y, joint);
        }
    }

    private static void PaintFountain(SKCanvas canvas, int width, int height, float horizon)
    {
        var unit = height / 1080f;
        var cx = width * 0.15f;
        var baseY = horizon + 120 * unit;
        using var stone = new SKPaint { IsAntialias = true, Color = new SKColor(0xC8, 0xB8, 0x9C) };
        using var water = new SKPaint { IsAntialias = true, Color = new SKColor(0x7F, 0xB7, 0xC9, 0xD0) };
        canvas.DrawOval(new SKRect(cx - 170 * unit, baseY - 40 * unit, cx + 170 * unit, baseY + 40 * unit), stone);
        canvas.DrawOval(new SKRect(cx - 150 * unit, baseY - 30 * unit, cx + 150 * unit, baseY + 22 * unit), water);
        canvas.DrawRect(cx - 14 * unit, baseY - 170 * unit, 28 * unit, 150 * unit, stone);
        canvas.DrawOval(new SKRect(cx - 70 * unit, baseY - 190 * unit, cx + 70 * unit, baseY - 160 * unit), stone);
    }

    private static void PaintShade(SKCanvas canvas, int width, int height)
    {
        // Darkens the top and the bottom so that the title and the update panel read well over the picture.
        using var paint = new SKPaint();
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
            [new SKColor(0, 0, 0, 0x90), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0xC0)],
            [0f, 0.35f, 0.55f, 1f], SKShaderTileMode.Clamp);
        canvas.DrawRect(0, 0, width, height, paint);
    }
}
