using Palimpsest.Platform.Rendering;
using SkiaSharp;

namespace Palimpsest.App;

/// <summary>Paints the gallery's two panoramas: the same grid in two periods' colours, labelled where they face.</summary>
internal static class GalleryTextures
{
    public static Texture Panorama(string name, string label, SKColor top, SKColor bottom, SKColor lines, int width = 2048)
    {
        var height = width / 2;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint();
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [top, bottom], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, sky);

            using var grid = new SKPaint { Color = lines, StrokeWidth = width / 512f, IsAntialias = true, Style = SKPaintStyle.Stroke };
            for (var i = 0; i < 24; i++) canvas.DrawLine(i * width / 24f, 0, i * width / 24f, height, grid);
            for (var j = 1; j < 12; j++) canvas.DrawLine(0, j * height / 12f, width, j * height / 12f, grid);

            using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold);
            using var font = new SKFont(typeface, height / 9f);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            string[] headings = ["Derrière", "Gauche", label, "Droite"];
            for (var k = 0; k < 4; k++)
            {
                // u = 0.5 faces forward; a quarter turn right is u = 0.75
                var x = width * (k * 0.25f);
                canvas.DrawText(headings[k], x, height * 0.5f, SKTextAlign.Center, font, ink);
            }
        }
        var texture = new Texture(width, height, name);
        texture.SetPixels(bitmap.Bytes);
        return texture;
    }
}
