using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.UI;

/// <summary>Turns the widgets of the frame's layout into its draw list, which the window host draws over the 3D view.</summary>
public static class UiRenderer
{
    public static UiDrawList Build(Engine engine)
    {
        var list = new UiDrawList();
        Build(engine, list);
        return list;
    }

    /// <summary>Refills <paramref name="list"/>, so that a host can keep one list across frames.</summary>
    public static void Build(Engine engine, UiDrawList list)
    {
        list.Clear();
        var screen = new Mathematics.Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        foreach (var element in UiLayout.Of(engine).Elements)
        {
            var graphic = element.Graphic;
            // A text whose clip lies wholly outside the window would place every glyph only to have them all cut away: the
            // closed panels waiting beside the window hold most of a scene's text. Pictures still go on the list, so that the
            // host can send them up before a panel slides in.
            if (graphic is Text && element.Clip is { } clip && !clip.Overlaps(screen)) continue;
            var tint = UiMath.Multiply(graphic.Color, graphic.StateTint);
            tint.A *= element.Alpha;
            if (tint.A <= 0f) continue;
            engine.Guard(graphic, "UI drawing", () => graphic.Draw(list, element.ScreenRect, tint, element.Clip, element.Scale));
        }
        engine.GetSystem<FocusSystem>()?.DrawRing(list);
    }
}
