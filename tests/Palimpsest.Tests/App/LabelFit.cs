using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.App;

/// <summary>What the last layout shows of every label: whether its text is all there (no line dropped, nothing past the
/// window) and whether the shown parts of two labels' texts cover one another. Labels under an opaque widget drawn after them
/// (a panel, a dialog's backdrop) and labels scrolled wholly out of their view are not seen, and not judged.</summary>
internal static class LabelFit
{
    /// <summary>A widget drawn over a label hides it from this alpha up: a dialog's dimmed backdrop leaves what is under it
    /// to be read, and judged.</summary>
    public const float CoveringAlpha = 0.9f;

    public static List<string> Problems(Engine engine)
    {
        var widgets = UiLayout.Of(engine).Widgets.ToList();
        var screen = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        var seen = new List<(string Name, Rect Extent, int Order)>();
        var problems = new List<string>();
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i].Graphic is not Text label || string.IsNullOrWhiteSpace(label.Value) || label.Color.A * widgets[i].Alpha < 0.05f)
                continue;
            var extent = Extent(label, widgets[i].ScreenRect);
            var view = widgets[i].Clip is { } clip ? Intersect(clip, screen) ?? default : screen;
            // what shows of it: a scroll view's mask cuts what is scrolled away, which is there to scroll to
            if (Intersect(extent, view) is not { Width: > 0.5f, Height: > 0.5f } shown || Covered(widgets, i, shown)) continue;
            var name = PathOf(label.SceneObject);
            var layout = label.Layout;
            if (layout.Lines.Count == 0 || layout.FullHeight > layout.Height + 0.5f)
                problems.Add($"{name}: \"{Short(label.Value)}\" loses lines ({layout.Height:0} of {layout.FullHeight:0} high)");
            else if (!Inside(extent, screen) && widgets[i].Clip is null)
                problems.Add($"{name}: \"{Short(label.Value)}\" runs past the window");
            // a dark copy under a name is there to lie under it
            if (label.SceneObject.Name == "Shadow" || label.SceneObject.Name.EndsWith(" Shadow", StringComparison.Ordinal)) continue;
            foreach (var (other, otherShown, order) in seen)
                if (Intersect(shown, otherShown) is { Width: > 1f, Height: > 1f } both && !Between(widgets, order, i, both))
                    problems.Add($"{name} overlaps {other}");
            seen.Add((name, shown, i));
        }
        return problems;
    }

    /// <summary>The block of laid-out lines in screen pixels, y down.</summary>
    private static Rect Extent(Text label, Rect screenRect)
    {
        var layout = label.Layout;
        var scale = label.RectTransform.RectWidth > 0f ? screenRect.Width / label.RectTransform.RectWidth : 1f;
        // a label that lost every line still stands where its text should show
        if (layout.Lines.Count == 0) return screenRect;
        var left = layout.Lines.Min(l => l.X);
        var right = layout.Lines.Max(l => l.X + l.Width);
        var vertical = label.Alignment switch
        {
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        var top = vertical * (label.RectTransform.RectHeight - layout.FullHeight);
        return new Rect(screenRect.X + left * scale, screenRect.Y + top * scale, (right - left) * scale, layout.FullHeight * scale);
    }

    /// <summary>Whether an opaque picture or panel drawn later hides all of the label: one that hides a part of it (a
    /// button over a caption) is a fault the overlap of their texts, or the text left showing, gives away.</summary>
    private static bool Covered(List<LaidOutWidget> widgets, int index, Rect extent)
    {
        for (var j = index + 1; j < widgets.Count; j++)
        {
            var w = widgets[j];
            if (w.Graphic is Text || w.Graphic.Color.A * w.Alpha < CoveringAlpha) continue;
            if (w.Graphic is not (Image or RawImage)) continue;
            var visible = w.Clip is { } c ? Intersect(w.ScreenRect, c) : w.ScreenRect;
            if (visible is { } v && Inside(extent, v)) return true;
        }
        return false;
    }

    /// <summary>Whether an opaque widget drawn after the label at <paramref name="first"/> and before the one at
    /// <paramref name="second"/> hides the part where they meet: a panel over the screen behind it.</summary>
    private static bool Between(List<LaidOutWidget> widgets, int first, int second, Rect meeting)
    {
        for (var k = first + 1; k < second; k++)
        {
            var w = widgets[k];
            if (w.Graphic is Text || w.Graphic is not (Image or RawImage) || w.Graphic.Color.A * w.Alpha < CoveringAlpha) continue;
            var visible = w.Clip is { } c ? Intersect(w.ScreenRect, c) : w.ScreenRect;
            if (visible is { } v && Inside(meeting, v)) return true;
        }
        return false;
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;

    private static Rect? Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xMax = MathF.Min(a.XMax, b.XMax);
        var yMax = MathF.Min(a.YMax, b.YMax);
        return xMax > x && yMax > y ? new Rect(x, y, xMax - x, yMax - y) : null;
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    private static string Short(string text) => text.Length <= 30 ? text.Replace("\n", " ") : text[..30].Replace("\n", " ") + "…";
}
