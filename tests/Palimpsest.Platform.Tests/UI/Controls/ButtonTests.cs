using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = new(960f, 540f);
    private static readonly ColorBlock Tints = new(Color.White, Color.Green, Color.Red, Color.Gray.WithAlpha(0.5f));

    private static Button Build(UiScene ui, out Image background)
    {
        background = ui.Widget<Image>("Button", 960f, 540f, 300f, 100f);
        background.Color = new Color(1f, 1f, 1f, 0.8f);
        var button = background.SceneObject.AddComponent<Button>();
        button.Colors = Tints;
        return button;
    }

    private static Color DrawnColour(UiScene ui) => ui.Draw().Commands.Single().Color;

    [Fact]
    public void The_target_image_shows_the_normal_hover_pressed_and_disabled_tints()
    {
        using var ui = new UiScene();
        var button = Build(ui, out _);
        ui.Step();
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), DrawnColour(ui));

        ui.Mouse(Centre, false);
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(new Color(0f, 1f, 0f, 0.8f), DrawnColour(ui));

        ui.Mouse(Centre, true);
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), DrawnColour(ui));

        ui.Mouse(Centre, false);
        ui.Mouse(new Vector2(10f, 10f), false);
        Assert.Equal(SelectionState.Normal, button.State);

        button.Interactable = false;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.4f), DrawnColour(ui));
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("inactive")]
    public void A_disabled_button_neither_clicks_nor_presses(string how)
    {
        using var ui = new UiScene();
        var button = Build(ui, out _);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (how)
        {
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": ui.Root.AddComponent<CanvasGroup>().Interactable = false; break;
            case "inactive": button.SceneObject.SetActive(false); break;
        }

        ui.Click(Centre);

        Assert.False(button.Press());
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }

    [Fact]
    public void The_group_alpha_multiplies_the_tinted_colour()
    {
        using var ui = new UiScene();
        Build(ui, out var background);
        var group = ui.Root.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        background.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        Assert.Equal(0.2f, DrawnColour(ui).A, 4);

        group.Alpha = 0f;
        Assert.Empty(ui.Draw().Commands);
    }

    [Fact]
    public void A_click_calls_the_listeners_in_order_and_press_does_the_same()
    {
        using var ui = new UiScene();
        var button = Build(ui, out _);
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("a"));
        button.OnClick.AddListener(() => calls.Add("b"));

        ui.Click(Centre);
        Assert.True(button.Press());

        Assert.Equal(new[] { "a", "b", "a", "b" }, calls);
    }

    [Fact]
    public void A_cloned_button_tints_its_own_image_and_keeps_its_own_listeners()
    {
        using var ui = new UiScene();
        var template = Build(ui, out var templateImage);
        var calls = new List<string>();
        template.OnClick.AddListener(() => calls.Add("template"));
        template.SceneObject.Rect().AnchoredPosition = new Vector2(200f, 200f);

        var clone = SceneObject.Instantiate(template, ui.Root);
        clone.OnClick.AddListener(() => calls.Add("clone"));
        clone.SceneObject.Rect().AnchoredPosition = new Vector2(960f, 540f);
        ui.Step();
        ui.Mouse(Centre, true);

        Assert.Same(clone.SceneObject.GetComponent<Image>(), clone.TargetGraphic);
        Assert.Equal(Color.Red, clone.TargetGraphic!.StateTint);
        Assert.Equal(Color.White, templateImage.StateTint);
        ui.Mouse(Centre, false);
        Assert.Equal(new[] { "template", "clone" }, calls);
    }
}
