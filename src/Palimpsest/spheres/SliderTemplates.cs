using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Spheres;

/// <summary>Builds the period slider's templates: the slider with its handle label, Previous, Next and button container,
/// and the sphere button with its "Active" and "Inactive" looks.</summary>
public static class SliderTemplates
{
    public const string SliderName = "Period Slider";
    public const string ButtonName = "Sphere Button";

    /// <summary>What screen readers call the slider, and the list of its stops; its value is said as the period's name.</summary>
    public const string ReaderName = "Époque";
    public const string StopsName = "Époques";
    public const float Height = 64f;
    public const float ButtonSize = 30f;
    public const float ArrowSize = 72f;

    /// <summary>Room between an arrow and the track's end, so that the end buttons, and the names centred under them
    /// ("Aujourd'hui" on its plate is about 150 wide), stay clear of the arrows.</summary>
    public const float ArrowGap = 52f;

    /// <summary>How far the arrows reach past either end of the track.</summary>
    public const float ArrowReach = ArrowSize + ArrowGap;

    public const float NameFontSize = 22f;
    public const float NameHeight = 32f;
    public const float NamePadding = 12f;

    /// <summary>The gap between the track's middle line and the top of the names under it: clear of the handle.</summary>
    private const float NameTop = Height / 2f + 4f;

    public static SceneObject BuildSlider()
    {
        var root = UiObject.CreateTemplate(SliderName);
        var rect = root.Rect();
        rect.AnchorMin = Centre;
        rect.AnchorMax = Centre;
        rect.SizeDelta = new Vector2(800f, Height);
        At("Track", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 10f)).Fill(Palette.Sand.WithAlpha(0.9f)).RaycastTarget = false;
        root.Transform.Find("Track")!.SceneObject.Rect().AnchorMin = new Vector2(0f, 0.5f);
        root.Transform.Find("Track")!.SceneObject.Rect().AnchorMax = new Vector2(1f, 0.5f);

        root.Fill(Color.Clear); // a press on the track moves the handle there
        root.ReadAs(ReaderName);
        var holder = At(PeriodSlider.ButtonContainerPath, root, Centre, Vector2.Zero, Vector2.Zero);
        holder.Rect().Pivot = Centre;
        holder.ReadAsGroup(AccessibleRole.List, StopsName);
        At(PeriodSlider.NameContainerPath, root, Centre, Vector2.Zero, Vector2.Zero).Rect().Pivot = Centre;

        var area = At(PeriodSlider.SlideAreaPath, root, Centre, Vector2.Zero, new Vector2(800f, Height));
        var handle = UiObject.Create("Handle", area);
        var handleRect = handle.Rect();
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.SizeDelta = new Vector2(44f, 0f);
        var knob = handle.Fill(Palette.Terracotta);
        At("Grip", handle, Centre, Vector2.Zero, new Vector2(10f, 30f)).Fill(Palette.Cream).RaycastTarget = false;
        var decoration = At("Decoration", handle, TopCentre, new Vector2(0f, 16f), new Vector2(240f, 56f), new Vector2(0.5f, 0f));
        decoration.Fill(Palette.Ink.WithAlpha(0.88f)).RaycastTarget = false;
        Tag(decoration, "", 30f, Palette.Cream).RaycastTarget = false;

        var slider = root.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.WholeNumbers = false;
        slider.HandleRect = handleRect;
        slider.TargetGraphic = knob;

        TextButton(PeriodSlider.PreviousPath, root, new Vector2(0f, 0.5f), new Vector2(-ArrowSize - ArrowGap, 0f), new Vector2(ArrowSize, ArrowSize),
            "‹", Palette.Cream, Palette.Ink, 48f).SceneObject.ReadAs("Précédent", "Époque précédente");
        TextButton(PeriodSlider.NextPath, root, new Vector2(1f, 0.5f), new Vector2(ArrowSize + ArrowGap, 0f), new Vector2(ArrowSize, ArrowSize),
            "›", Palette.Cream, Palette.Ink, 48f).SceneObject.ReadAs("Suivant", "Époque suivante");
        return root;
    }

    /// <summary>A period's name on a dark tab under its stop, readable over any panorama; placed across by the slider.</summary>
    public static Text AddPeriodName(SceneObject holder, string name)
    {
        var tab = At("Name " + name, holder, Centre, new Vector2(0f, -NameTop), new Vector2(0f, NameHeight), TopCentre);
        tab.Fill(Palette.Ink.WithAlpha(0.85f)).RaycastTarget = false;
        var text = Label(Filling("Text", tab), name, NameFontSize, Palette.Cream, FontStyle.Bold, TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        tab.Rect().SizeDelta = new Vector2(TextLayout.MeasureWidth(name, FontStyle.Bold, NameFontSize) + 2f * NamePadding, NameHeight);
        // the tab grows around its name at a larger text size
        var fit = tab.AddComponent<ContentSizeFitter>();
        fit.GrowOnly = true;
        fit.FitWidth = true;
        fit.Caption = text;
        fit.Padding = new Vector2(2f * NamePadding, 8f);
        return text;
    }

    public static SceneObject BuildButton()
    {
        var root = UiObject.CreateTemplate(ButtonName);
        var rect = root.Rect();
        rect.AnchorMin = Centre;
        rect.AnchorMax = Centre;
        rect.SizeDelta = new Vector2(ButtonSize + 16f, ButtonSize + 16f);
        var hit = root.Fill(Color.Clear);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = hit;
        var active = At("Active", root, Centre, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        active.Fill(Palette.Terracotta).RaycastTarget = false;
        At("Core", active, Centre, Vector2.Zero, new Vector2(10f, 10f)).Fill(Palette.Cream).RaycastTarget = false;
        var inactive = At("Inactive", root, Centre, Vector2.Zero, new Vector2(ButtonSize, ButtonSize));
        inactive.Fill(Palette.Cream).RaycastTarget = false;
        At("Core", inactive, Centre, Vector2.Zero, new Vector2(ButtonSize - 8f, ButtonSize - 8f)).Fill(Palette.Ink.WithAlpha(0.55f)).RaycastTarget = false;
        return root;
    }
}
