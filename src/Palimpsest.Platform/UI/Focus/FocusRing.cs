using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>The focus ring's look: a light band round the focused thing inside a dark one, so that one of the two stands out
/// at 3:1 or more against any colour behind it.</summary>
public static class FocusRing
{
    /// <summary>The width of each band, in pixels.</summary>
    public const float Band = 2f;

    public static readonly Color Inner = new(1f, 1f, 1f);
    public static readonly Color Outer = new(0.07f, 0.07f, 0.07f);

    /// <summary>Adds the ring round <paramref name="around"/> (pixels, y down) to the list, pulled inside the window where the
    /// thing touches its edge so that no band falls off the screen.</summary>
    public static void Draw(UiDrawList list, Rect around, float screenWidth, float screenHeight)
    {
        var outer = Fit(Grow(around, 2f * Band), screenWidth, screenHeight);
        var inner = Grow(outer, -Band);
        Frame(list, outer, Outer);
        Frame(list, inner, Inner);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    // A thing whose centre is on the screen keeps a ring of at least its own bands' width inside it.
    private static Rect Fit(Rect r, float width, float height)
    {
        var x0 = MathF.Max(r.XMin, 0f);
        var y0 = MathF.Max(r.YMin, 0f);
        return new Rect(x0, y0, MathF.Min(r.XMax, width) - x0, MathF.Min(r.YMax, height) - y0);
    }

    private static void Frame(UiDrawList list, Rect r, Color color)
    {
        list.AddRect(new Rect(r.X, r.Y, r.Width, Band), color, null, UiDrawCommand.FullUv, null);
        list.AddRect(new Rect(r.X, r.YMax - Band, r.Width, Band), color, null, UiDrawCommand.FullUv, null);
        list.AddRect(new Rect(r.X, r.Y + Band, Band, r.Height - 2f * Band), color, null, UiDrawCommand.FullUv, null);
        list.AddRect(new Rect(r.XMax - Band, r.Y + Band, Band, r.Height - 2f * Band), color, null, UiDrawCommand.FullUv, null);
    }
}
