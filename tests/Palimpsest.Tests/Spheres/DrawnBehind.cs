using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.Spheres;

/// <summary>What a canvas draws under and over a widget, in drawing order, and the contrast a text has against it.</summary>
internal static class DrawnBehind
{
    /// <summary>The shown graphics of a canvas in drawing order, each with its screen rectangle and its alpha after the
    /// canvas groups above it.</summary>
    public static List<(Graphic Graphic, Rect Rect, float Alpha)> InOrder(SceneObject canvas)
    {
        var list = new List<(Graphic, Rect, float)>();
        Visit(canvas, 1f, list);
        return list;
    }

    private static void Visit(SceneObject obj, float alpha, List<(Graphic, Rect, float)> into)
    {
        if (!obj.ActiveSelf) return;
        foreach (var group in obj.GetComponents<CanvasGroup>()) if (group.Enabled) alpha *= group.Alpha;
        foreach (var graphic in obj.GetComponents<Graphic>())
            if (graphic.Enabled && graphic.Transform is RectTransform rect) into.Add((graphic, rect.ScreenRect, alpha * graphic.Color.A));
        foreach (var child in obj.Transform.Children) Visit(child.SceneObject, alpha, into);
    }

    /// <summary>The contrast of <paramref name="text"/> against the fills drawn under it over a panorama of colour
    /// <paramref name="panorama"/>; a shown graphic drawn over the text fails the test at once.</summary>
    public static float Contrast(SceneObject canvas, Text text, Color panorama)
    {
        var order = InOrder(canvas);
        var at = order.FindIndex(e => e.Graphic == text);
        Assert.True(at >= 0, "the text is not drawn");
        var area = order[at].Rect;
        foreach (var later in order.Skip(at + 1))
            Assert.False(later.Alpha > 0.01f && Overlap(later.Rect, area), $"\"{later.Graphic.Transform.Path}\" is drawn over the text");
        var behind = panorama;
        foreach (var earlier in order.Take(at))
            if (earlier.Graphic is Image && earlier.Alpha > 0f && Overlap(earlier.Rect, area))
            {
                Assert.True(Covers(earlier.Rect, area), $"\"{earlier.Graphic.Transform.Path}\" lies under part of the text only");
                behind = Over(earlier.Graphic.Color.WithAlpha(earlier.Alpha), behind);
            }
        var ink = Over(text.Color.WithAlpha(order[at].Alpha), behind);
        var (a, b) = (Luminance(ink), Luminance(behind));
        return (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);
    }

    public static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static bool Covers(Rect outer, Rect inner) =>
        outer.XMin <= inner.XMin + 0.5f && outer.XMax >= inner.XMax - 0.5f && outer.YMin <= inner.YMin + 0.5f && outer.YMax >= inner.YMax - 0.5f;

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A));

    private static float Luminance(Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);

    private static float Channel(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
