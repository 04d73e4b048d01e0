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
        foreach (var element in UiLayout.Of(engine).Elements)
        {
            var graphic = element.Graphic;
            var tint = UiMath.Multiply(graphic.Color, graphic.StateTint);
            tint.A *= element.Alpha;
            if (tint.A <= 0f) continue;
            engine.Guard(graphic, "UI drawing", () => graphic.Draw(list, element.ScreenRect, tint, element.Clip, element.Scale));
        }
    }
}
