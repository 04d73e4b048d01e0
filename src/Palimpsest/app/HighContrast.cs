using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;

namespace Palimpsest.App;

/// <summary>The high-contrast theme: while the visitor's setting asks for it, every widget of every scene and dialog is
/// drawn in it (light text, opaque black plates, yellow buttons' text and borders); back to normal, each gets its own
/// colours again.</summary>
/// <remarks>Widgets are restyled as they appear, since scenes clone cards, panels and sliders while they run; a colour that
/// the app sets later on a restyled widget (a fade, a state) is taken as its new own colour and restyled in turn.</remarks>
public sealed class HighContrast : IFrameSystem
{
    public const string OutlineName = "Contrast Outline";
    private const string BackdropName = "Backdrop";

    /// <summary>The width of a button's border, in canvas units: 2 pixels and more at the smallest window.</summary>
    public const float OutlineWidth = 4f;

    private readonly Dictionary<Graphic, (Color Own, Color Styled)> restyled = [];
    private readonly List<SceneObject> outlines = [];
    private bool high;

    private HighContrast(Engine engine)
    {
        var store = SettingsStore.Of(engine);
        high = store.Current.Contrast == ContrastTheme.High;
        store.Changed += settings => high = settings.Contrast == ContrastTheme.High;
    }

    public static void Install(Engine engine) => engine.GetOrAddSystem(() => new HighContrast(engine));

    public static bool IsOn(Engine engine) => engine.GetSystem<HighContrast>() is { high: true };

    public void OnAnimate(Engine engine)
    {
        if (!high)
        {
            if (restyled.Count > 0) Restore();
            return;
        }
        foreach (var key in restyled.Keys.Where(g => g.IsDestroyed).ToList()) restyled.Remove(key);
        outlines.RemoveAll(o => !o.Exists());
        foreach (var root in engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots))
        {
            foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
                if (button.Name != BackdropName && button.Transform.Find(OutlineName) is null) AddOutline(button.SceneObject);
            foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true)) Restyle(graphic);
        }
    }

    private void Restyle(Graphic graphic)
    {
        if (restyled.TryGetValue(graphic, out var known) && graphic.Color == known.Styled) return;
        var own = graphic.Color;
        var styled = Styled(graphic, own);
        restyled[graphic] = (own, styled);
        graphic.Color = styled;
    }

    private void Restore()
    {
        foreach (var (graphic, colours) in restyled)
            if (!graphic.IsDestroyed && graphic.Color == colours.Styled) graphic.Color = colours.Own;
        restyled.Clear();
        foreach (var outline in outlines.Where(o => o.Exists())) SceneObject.Destroy(outline);
        outlines.Clear();
    }

    private static Color Styled(Graphic graphic, Color own)
    {
        if (own.A <= 0f) return own;
        var obj = graphic.SceneObject;
        // a faint copy under a text is its shadow, which a dark ground only helps
        if (graphic is Text && own.A < 0.5f) return own;
        if (graphic is Text)
            return (obj.GetComponentInParent<Button>() is not null ? Palette.HighAccent : Palette.HighInk).WithAlpha(Opaque(graphic, own.A));
        if (graphic is RawImage || graphic is Image { Texture: not null }) return own;
        if (obj.GetComponentInParent<Slider>() is { } slider && SliderColour(slider, graphic) is { } part) return part.WithAlpha(own.A);
        // accents, borders and a bar's filled part stay marks of colour, and its empty part turns white
        if (obj.Name is "Accent" or "Bar" || obj.Transform.Parent?.SceneObject.Name == OutlineName)
            return Palette.HighAccent.WithAlpha(own.A);
        if (obj.Name == "Background" && obj.Transform.Parent?.SceneObject.Name == "Progress Bar") return Palette.HighInk.WithAlpha(own.A);
        // a small mark with no text on it (a sight's arm, a dot and their shade): light ones turn yellow, dark ones black
        if (IsMark(graphic) && Luminance(own) > 0.4f) return Palette.HighAccent.WithAlpha(Opaque(graphic, own.A));
        // every other picture without a texture is a plate under text
        return Palette.HighGround.WithAlpha(Opaque(graphic, own.A));
    }

    /// <summary>The widest a mark is across, in canvas units.</summary>
    public const float MarkWidth = 16f;

    private static bool IsMark(Graphic graphic)
    {
        var size = graphic.RectTransform.Size;
        return MathF.Min(size.X, size.Y) is > 0f and <= MarkWidth && graphic.SceneObject.GetComponentInChildren<Text>() is null;
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>A half-see-through plate becomes a solid one; a faint veil, the backdrop that dims a scene behind a dialog
    /// or a panel, and a colour an animation drives keep their alpha.</summary>
    private static float Opaque(Graphic graphic, float alpha) =>
        alpha >= 0.5f && graphic.Name != BackdropName && graphic.SceneObject.GetComponent<Animator>() is null ? 1f : alpha;

    private static Color? SliderColour(Slider slider, Graphic graphic)
    {
        if (graphic == slider.TargetGraphic || slider.FillRect is { } fill && graphic.Transform == fill) return Palette.HighAccent;
        return graphic.SceneObject.Name == "Background" && graphic.Transform.Parent == slider.Transform ? Palette.HighInk : null;
    }

    private void AddOutline(SceneObject button)
    {
        var outline = Widgets.Filling(OutlineName, button);
        Edge(outline, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, OutlineWidth));
        Edge(outline, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, OutlineWidth));
        Edge(outline, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(OutlineWidth, 0f));
        Edge(outline, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(OutlineWidth, 0f));
        outlines.Add(outline);
    }

    private static void Edge(SceneObject outline, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var edge = UiObject.Create(name, outline);
        var rect = edge.Rect();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        edge.Fill(Palette.HighAccent).RaycastTarget = false;
    }
}
