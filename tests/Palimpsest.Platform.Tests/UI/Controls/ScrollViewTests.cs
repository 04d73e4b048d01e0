using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A 400 × 300 viewport centred at (960, 540) over a content 1000 units tall holding ten 100-unit rows.</summary>
    private static ScrollView Build(UiScene ui, out List<Image> rows)
    {
        var view = ui.Widget<ScrollView>("Scroll View", 960f, 540f, 400f, 300f);
        view.SceneObject.AddComponent<Image>().Color = Color.Gray;
        var viewport = UiObject.Create("Viewport", view.SceneObject).Rect().Stretch();
        var content = UiObject.Create("Content", viewport.SceneObject).Rect();
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 1000f);
        rows = new List<Image>();
        for (var i = 0; i < 10; i++)
        {
            var row = UiObject.Create($"Row{i}", content.SceneObject).Rect();
            row.AnchorMin = new Vector2(0f, 1f);
            row.AnchorMax = Vector2.One;
            row.Pivot = new Vector2(0.5f, 1f);
            row.SizeDelta = new Vector2(0f, 100f);
            row.AnchoredPosition = new Vector2(0f, -100f * i);
            var image = row.SceneObject.AddComponent<Image>();
            image.Color = new Color(i / 10f, 0f, 0f);
            rows.Add(image);
        }
        view.Viewport = viewport;
        view.Content = content;
        return view;
    }

    [Fact]
    public void The_wheel_scrolls_and_the_content_stops_at_both_ends()
    {
        using var ui = new UiScene();
        var view = Build(ui, out _);
        ui.Step();
        var over = new Vector2(960f, 540f);

        ui.Mouse(over, false, wheel: -2f);
        Assert.Equal(2f * view.ScrollSensitivity, view.ScrollOffset, 2);
        Assert.Equal(2f * view.ScrollSensitivity / 700f, view.ScrollPosition, 3);

        ui.Mouse(over, false, wheel: -50f);
        Assert.Equal(700f, view.ScrollOffset, 2);
        Assert.Equal(1f, view.ScrollPosition, 4);

        ui.Mouse(over, false, wheel: 80f);
        Assert.Equal(0f, view.ScrollOffset, 2);
    }

    [Fact]
    public void The_wheel_away_from_the_view_does_nothing()
    {
        using var ui = new UiScene();
        var view = Build(ui, out _);

        ui.Mouse(new Vector2(100f, 100f), false, wheel: -2f);

        Assert.Equal(0f, view.ScrollOffset);
    }

    [Fact]
    public void Dragging_up_moves_the_content_up_with_the_pointer()
    {
        using var ui = new UiScene(1280, 720);
        var view = Build(ui, out _);
        var s = ui.Canvas.ScaleFactor;

        ui.Drag(new Vector2(640f, 300f), new Vector2(640f, 300f + 100f * s));

        Assert.Equal(100f, view.ScrollOffset, 1);
    }

    [Fact]
    public void Setting_the_position_places_the_content_and_clamps()
    {
        using var ui = new UiScene();
        var view = Build(ui, out var rows);

        view.ScrollPosition = 0.5f;
        Assert.Equal(350f, view.ScrollOffset, 2);
        // The visible band is 350..650 below the content top: row 4 (400..500) starts 50 units below the viewport's top edge (y = 690).
        Assert.Equal(690f - 50f, rows[4].RectTransform.ScreenRect.YMax, 2);

        view.ScrollPosition = 3f;
        Assert.Equal(1f, view.ScrollPosition);
    }

    [Fact]
    public void Content_shorter_than_the_viewport_stays_at_the_top()
    {
        using var ui = new UiScene();
        var view = Build(ui, out _);
        view.Content!.SizeDelta = new Vector2(0f, 200f);

        ui.Mouse(new Vector2(960f, 540f), false, wheel: -3f);

        Assert.Equal(0f, view.ScrollRange);
        Assert.Equal(0f, view.ScrollOffset, 3);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_left_out_and_the_others_carry_the_viewport_clip()
    {
        using var ui = new UiScene();
        var view = Build(ui, out _);
        view.ScrollOffset = 250f;

        var rows = ui.Draw().Commands.Where(c => c.Color.G == 0f && c.Color.B == 0f).ToList();

        // Rows 2 to 5 overlap the visible band 250..550 of the content.
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f, 0.5f }, rows.Select(c => MathF.Round(c.Color.R, 2)));
        var clip = new Rect(760f, 390f, 400f, 300f);
        Assert.All(rows, c => Assert.Equal(clip, c.Clip));
    }

    [Fact]
    public void A_button_in_the_content_clicks_on_a_tap_but_not_when_the_press_becomes_a_drag()
    {
        using var ui = new UiScene();
        var view = Build(ui, out var rows);
        var button = rows[0].SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var onRow = new Vector2(960f, 640f);

        ui.Click(onRow);
        Assert.Equal(1, clicks);

        ui.Drag(onRow, onRow + new Vector2(0f, 40f));
        Assert.Equal(1, clicks);
        Assert.Equal(40f, view.ScrollOffset, 1);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_clicked_row_hidden_under_the_viewport_edge_is_not_hit()
    {
        using var ui = new UiScene();
        Build(ui, out var rows);
        var button = rows[5].SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Row 5 lies 500..600 below the content top, below the viewport's bottom edge at y = 390.
        ui.Click(new Vector2(960f, 690f - 550f));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Content_fitted_to_a_long_description_scrolls_over_the_text_height()
    {
        using var ui = new UiScene();
        var view = Build(ui, out var rows);
        foreach (var row in rows) SceneObject.DestroyImmediate(row.SceneObject);
        view.Content!.SceneObject.AddComponent<ContentSizeFitter>();
        var description = UiObject.Create("Description", view.Content.SceneObject).Rect();
        description.AnchorMin = new Vector2(0f, 1f);
        description.AnchorMax = Vector2.One;
        description.Pivot = new Vector2(0.5f, 1f);
        description.AnchoredPosition = new Vector2(0f, -20f);
        description.SceneObject.AddComponent<ContentSizeFitter>();
        var label = description.SceneObject.AddComponent<Text>();
        label.Value = string.Concat(Enumerable.Repeat("La façade fut reconstruite après l’incendie de 1794. ", 20));

        ui.Step();

        Assert.Equal(label.PreferredHeight, description.RectHeight, 2);
        Assert.Equal(description.RectHeight + 20f, view.Content.RectHeight, 2);
        Assert.Equal(view.Content.RectHeight - 300f, view.ScrollRange, 2);
        Assert.True(view.ScrollRange > 300f);
    }
}
