using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Keeps the slider and the hint in the width that the panels leave free: beside a panel that shows, or slides
/// in or out, they narrow and move to the middle of the rest of the screen, and take the full width back once it is gone.</summary>
public sealed class PanelClearance : Component
{
    /// <summary>Room kept between the band's widgets and the screen's edges or a panel.</summary>
    public const float Margin = 48f;
    public const float MinimumTrack = 240f;
    public const float HintPadding = 20f;
    public const float MinimumHintFont = 16f;

    /// <summary>The handle's period label, below the slider container.</summary>
    public const string HandleLabelPath = "Period Slider(Clone)/Handle Slide Area/Handle/Decoration";

    public SphereGroup? group;
    public PeriodSlider? slider;
    public Canvas? canvas;
    public RectTransform? sliderContainer;
    public RectTransform? hint;
    public Text? hintText;
    public float trackWidth;
    public float hintFontSize = 22f;

    /// <summary>The hint's height above the bottom as the scene set it; it rises above the handle's period label when a larger
    /// text makes that label taller.</summary>
    public float hintBottom;

    /// <summary>The slider's height above the bottom as the scene set it; it rises as far as the period names under it grow
    /// taller at a larger text size, so that they stay on screen.</summary>
    public float sliderBottom;

    /// <summary>The period names under the slider, below the slider container.</summary>
    public const string NamesPath = "Period Slider(Clone)/" + PeriodSlider.NameContainerPath;

    /// <summary>Room kept between the handle's period label and the hint.</summary>
    public const float HintAboveHandle = 12f;

    /// <summary>The container's width as the scene set it is the slider's width when nothing is in the way.</summary>
    protected override void OnFirstFrame()
    {
        if (sliderContainer is not null)
        {
            trackWidth = sliderContainer.SizeDelta.X;
            sliderBottom = sliderContainer.AnchoredPosition.Y;
        }
        if (hint is not null) hintBottom = hint.AnchoredPosition.Y;
    }

    protected override void OnUpdate() => Lay();

    private void Lay()
    {
        if (!canvas.Exists()) return;
        var width = canvas.CanvasSize.X;
        var free = MathF.Min(width, PanelsLeftEdge(canvas.ScaleFactor));
        var centre = (free - width) / 2f;

        if (sliderContainer is not null)
        {
            var track = MathF.Max(MinimumTrack, MathF.Min(trackWidth, free - 2f * (SliderTemplates.ArrowReach + Margin)));
            sliderContainer.AnchoredPosition = new Vector2(centre, sliderBottom + NamesGrowth(sliderContainer));
            sliderContainer.SizeDelta = new Vector2(track, sliderContainer.SizeDelta.Y);
            if (slider.Exists()) slider.Fit(track);
        }
        if (hint is not null && hintText is not null)
        {
            var room = MathF.Max(0f, free - 2f * Margin);
            hintText.FontSize = hintFontSize;
            var needed = hintText.PreferredWidth + 2f * HintPadding;
            // at a larger text size the hint wraps and its band grows instead
            if (needed > room && TextScale.Of(Engine).Factor <= 1f) hintText.FontSize = MathF.Max(MinimumHintFont, hintFontSize * (room - 2f * HintPadding) / (needed - 2f * HintPadding));
            var bottom = hintBottom;
            var scale = canvas.ScaleFactor;
            if (sliderContainer?.Find(HandleLabelPath) is RectTransform label && label.SceneObject.ActiveInHierarchy && scale > 0f)
                bottom = MathF.Max(bottom, label.ScreenRect.YMax / scale + HintAboveHandle);
            hint.AnchoredPosition = new Vector2(centre, bottom);
            hint.SizeDelta = new Vector2(MathF.Min(room, hintText.PreferredWidth + 2f * HintPadding), hint.SizeDelta.Y);
        }
    }

    /// <summary>How much taller than built the tallest period name is.</summary>
    private static float NamesGrowth(RectTransform container)
    {
        if (container.Find(NamesPath) is not { } names) return 0f;
        var growth = 0f;
        foreach (var tab in names.Children)
            if (tab is RectTransform rect && tab.SceneObject.ActiveSelf)
                growth = MathF.Max(growth, rect.SizeDelta.Y - SliderTemplates.NameHeight);
        return growth;
    }

    /// <summary>The left edge of the leftmost panel on screen, in canvas units from the screen's left; infinity when none.</summary>
    private float PanelsLeftEdge(float scale)
    {
        var left = float.PositiveInfinity;
        if (!group.Exists() || scale <= 0f) return left;
        foreach (var panel in group.sidebars.Made)
            if (panel.Exists() && panel.ActiveInHierarchy && panel.Transform is RectTransform rect)
                left = MathF.Min(left, rect.ScreenRect.XMin / scale);
        return left;
    }
}
