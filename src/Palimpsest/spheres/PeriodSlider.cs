using System.Collections;
using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>The period slider: builds the slider with one button per sphere once the spheres exist, and every frame turns
/// its value into the spheres' cross-fade, the active markers, the handle's label and the buttons' looks.</summary>
public sealed class PeriodSlider : Component
{
    public const string ContainerPath = "Canvas/Slider Container";
    public const string SlideAreaPath = "Handle Slide Area";
    public const string LabelPath = "Handle Slide Area/Handle/Decoration/Text";
    public const string PreviousPath = "Previous";
    public const string NextPath = "Next";
    public const string ButtonContainerPath = "Button Container";
    public const string NameContainerPath = "Period Names";

    public SceneObject? sphereContainer;
    public SceneObject? sliderPrefab;
    public SceneObject? buttonPrefab;
    public SceneObject? sliderContainer;
    public Slider? slider;
    public Text? sliderText;
    public List<Button> buttons = new();

    /// <summary>The name of every period under its button, so that the periods ahead can be seen before the handle is there.</summary>
    public List<Text> names = new();
    public float sliderWidth;
    public float slidingDuration = 0.5f;
    public int sphereCount;
    public bool sliding;

    private SceneObject? previous;
    private SceneObject? next;

    protected override void OnFirstFrame()
    {
        sliderContainer = SceneContract.Object(this, ContainerPath);
        if (sliderContainer?.Transform is RectTransform rect) sliderWidth = rect.RectWidth;
    }

    protected override void OnUpdate()
    {
        if (!sphereContainer.Exists()) return;
        var n = sphereContainer.Transform.ChildCount;
        sphereCount = n;
        if (n == 0) return;
        if (slider is null && !Build(n)) return;
        if (!slider.Exists()) return;
        var v = slider.Value;
        var rounded = (int)Math.Round((double)v, MidpointRounding.ToEven);
        for (var i = 0; i < n; i++)
        {
            var sphere = sphereContainer.Transform.GetChild(i);
            SetAlpha(sphere.SceneObject, Alpha(v, i));
            foreach (var marker in sphere.Children) marker.SceneObject.SetActive(i == rounded);
        }
        if (rounded >= 0 && rounded < n)
        {
            var period = sphereContainer.Transform.GetChild(rounded).Name;
            if (sliderText is not null) sliderText.Value = period;
            if (slider.GetComponent<AccessibleInfo>() is { } info) info.Description = period;
        }
        UpdateButtons();
    }

    /// <summary>The alpha of sphere <paramref name="i"/> at slider value <paramref name="v"/>: the two spheres either side
    /// of a value between whole numbers share it.</summary>
    public static float Alpha(float v, int i)
    {
        var k = (int)MathF.Truncate(v);
        var f = v - k;
        if (f == 0f) return v == i ? 1f : 0f;
        if (i == k) return 1f - f;
        return i == k + 1 ? f : 0f;
    }

    /// <summary>Where button <paramref name="i"/> of <paramref name="n"/> stands across a slider <paramref name="width"/>
    /// wide, from its middle; a single button stands at the middle.</summary>
    public static float ButtonX(float width, int n, int i) => n <= 1 ? 0f : width * (1f / (n - 1)) * i - width * 0.5f;

    public void UpdateButtons()
    {
        if (slider is null) return;
        var v = slider.Value;
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i].SceneObject;
            button.SetActive(v != i);
            button.Transform.Find("Active")?.SceneObject.SetActive(v >= i);
            button.Transform.Find("Inactive")?.SceneObject.SetActive(v < i);
        }
        if (v == 0f)
        {
            previous?.SetActive(false);
        }
        else if (v == slider.MaxValue)
        {
            next?.SetActive(false);
        }
        else
        {
            previous?.SetActive(true);
            next?.SetActive(true);
        }
    }

    public void Previous()
    {
        if (slider is null || slider.Value <= 0f) return;
        StartTask(SlideToValue(Rounded(slider.Value) - 1));
    }

    public void Next()
    {
        if (slider is null || slider.Value >= sphereCount) return;
        StartTask(SlideToValue(Rounded(slider.Value) + 1));
    }

    public IEnumerator SlideToValue(float value)
    {
        if (sliding || slider is null) yield break;
        sliding = true;
        var elapsed = 0f;
        var start = slider.Value;
        SceneContract.On<SphereGroup>(this, sphereContainer)?.closeSidebar();
        while (elapsed <= slidingDuration)
        {
            slider.Value = start + (value - start) * MathF.Min(1f, elapsed / slidingDuration);
            elapsed += Engine.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        slider.Value = value;
        sliding = false;
        yield return Wait.EndOfFrame;
    }

    private static int Rounded(float v) => (int)Math.Round((double)v, MidpointRounding.ToEven);

    private bool Build(int n)
    {
        if (sliderPrefab is null || sliderContainer is null) return false;
        var clone = SceneObject.Instantiate(sliderPrefab, sliderContainer);
        slider = SceneContract.On<Slider>(this, clone);
        if (slider is null) return false;
        slider.MaxValue = n - 1;
        // A key moves to the next period as its button does, by the same slide.
        slider.KeyStep = 1f;
        slider.KeyMove = value => StartTask(SlideToValue(Rounded(value)));
        sliderText = SceneContract.Find<Text>(this, clone, LabelPath);
        if (clone.Transform is RectTransform rect)
        {
            rect.SizeDelta = new Vector2(sliderWidth, rect.SizeDelta.Y);
            rect.AnchoredPosition = Vector2.Zero;
        }
        if (SceneContract.Object(this, clone, SlideAreaPath)?.Transform is RectTransform area)
            area.SizeDelta = new Vector2(sliderWidth, area.SizeDelta.Y);
        previous = SceneContract.Object(this, clone, PreviousPath);
        next = SceneContract.Object(this, clone, NextPath);
        SceneContract.On<Button>(this, previous)?.OnClick.AddListener(Previous);
        SceneContract.On<Button>(this, next)?.OnClick.AddListener(Next);
        var holder = SceneContract.Object(this, clone, ButtonContainerPath);
        if (holder is not null && buttonPrefab is not null)
            for (var i = 0; i < n; i++)
            {
                var obj = SceneObject.Instantiate(buttonPrefab, holder);
                if (obj.GetComponent<Button>() is not { } button) continue;
                buttons.Add(button);
                obj.ReadAs(sphereContainer!.Transform.GetChild(i).Name);
                var target = i;
                button.OnClick.AddListener(() => StartTask(SlideToValue(target)));
            }
        if (clone.Transform.Find(NameContainerPath)?.SceneObject is { } nameHolder)
            for (var i = 0; i < n; i++) names.Add(SliderTemplates.AddPeriodName(nameHolder, sphereContainer!.Transform.GetChild(i).Name));
        PlaceStops(n);
        return true;
    }

    /// <summary>Lays the built slider out again across <paramref name="width"/> canvas units, the buttons and names spaced
    /// as when it was built: the scene narrows it beside an open panel.</summary>
    public void Fit(float width)
    {
        if (width == sliderWidth) return;
        sliderWidth = width;
        if (slider is null) return;
        if (slider.Transform is RectTransform rect) rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        if (slider.Transform.Find(SlideAreaPath) is RectTransform area) area.SizeDelta = new Vector2(width, area.SizeDelta.Y);
        PlaceStops(buttons.Count);
    }

    private void PlaceStops(int n)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (buttons[i].Transform is RectTransform place) place.AnchoredPosition = new Vector2(ButtonX(sliderWidth, n, i), 0f);
        for (var i = 0; i < names.Count; i++)
            if (names[i].Transform.Parent is RectTransform tab)
                tab.AnchoredPosition = new Vector2(ButtonX(sliderWidth, n, i) + Inwards(names[i], tab, i, names.Count), tab.AnchoredPosition.Y);
    }

    /// <summary>How far the first and the last period names move towards the middle, by what a larger text made them grow, so
    /// that they stay off the arrows at the ends.</summary>
    private static float Inwards(Text name, RectTransform tab, int index, int count)
    {
        var built = TextLayout.MeasureWidth(name.Value, name.FontStyle, name.FontSize) + 2f * SliderTemplates.NamePadding;
        var growth = MathF.Max(0f, tab.SizeDelta.X - built) / 2f;
        return count < 2 ? 0f : index == 0 ? growth : index == count - 1 ? -growth : 0f;
    }

    private static void SetAlpha(SceneObject sphere, float alpha)
    {
        if (sphere.GetComponent<MeshRenderer>()?.Material is not { } material) return;
        var c = material.Color;
        material.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
