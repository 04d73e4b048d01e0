using System.Collections;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class LayoutOrderTests
{
    private static readonly Vector2 Before = new(400f, 540f);
    private static readonly Vector2 After = new(1400f, 540f);

    /// <summary>Moves its widget once, in its every-frame step or after the frame was drawn.</summary>
    private sealed class Mover : Component
    {
        public bool AfterDrawing;
        public bool Armed;

        protected override void OnUpdate()
        {
            if (!Armed) return;
            Armed = false;
            if (AfterDrawing) StartTask(MoveAtEndOfFrame());
            else Move();
        }

        private IEnumerator MoveAtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Move();
        }

        private void Move() => SceneObject.Rect().AnchoredPosition = After;
    }

    /// <summary>Notes the finger of every press.</summary>
    private sealed class PressedBy : Component, IPointerDownHandler
    {
        public List<int> Fingers = new();
        public void OnPointerDown(PointerEventData eventData) => Fingers.Add(eventData.FingerId);
    }

    /// <summary>Asks the event system about the pointer several times in its every-frame step, as scene code does.</summary>
    private sealed class Asker : Component
    {
        public int AnswersOver;

        protected override void OnUpdate()
        {
            var events = UiEventSystem.Of(Engine);
            for (var i = 0; i < 3; i++)
                if (events.IsPointerOverWidget() && events.HitTest(Before) is not null) AnswersOver++;
        }
    }

    /// <summary>One frame with this input, returning the screen rectangle (pixels, y down) the frame drew the widget at.</summary>
    private static Rect DrawnFrame(UiScene ui, RawInputFrame input)
    {
        ui.Input.Inject(input);
        UiDrawList? drawn = null;
        ui.Engine.RunFrame(1f / 60f, () => drawn = UiRenderer.Build(ui.Engine));
        return drawn!.Commands.Single().ScreenRect;
    }

    private static Vector2 CentreYUp(UiScene ui, Rect topDown) => UiTraversal.TopDown(topDown.Center, ui.Engine.Screen.Height);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_lands_on_a_widget_where_the_last_frame_drew_it_whenever_that_frame_moved_it(bool afterDrawing)
    {
        using var ui = new UiScene();
        var widget = ui.Widget("Target", Before.X, Before.Y, 200f, 200f);
        widget.AddComponent<Image>();
        var presses = widget.AddComponent<PressedBy>();
        var mover = widget.AddComponent<Mover>();
        mover.AfterDrawing = afterDrawing;
        ui.Step();

        mover.Armed = true;
        var drawnAt = CentreYUp(ui, DrawnFrame(ui, RawInputFrame.WithTouches()));
        Assert.Equal(afterDrawing ? Before : After, drawnAt);

        // Finger 1 touches where the widget was drawn, finger 2 where it was not, in the same frame.
        var elsewhere = drawnAt == Before ? After : Before;
        var redrawnAt = CentreYUp(ui, DrawnFrame(ui, RawInputFrame.WithTouches(new RawTouch(1, drawnAt), new RawTouch(2, elsewhere))));

        Assert.Equal([1], presses.Fingers);
        Assert.Equal(After, redrawnAt);
    }

    [Fact]
    public void A_frame_lays_the_canvases_out_once_however_often_it_asks_about_the_pointer()
    {
        using var ui = new UiScene();
        ui.Widget<Image>("Target", Before.X, Before.Y, 200f, 200f);
        var asker = ui.Root.AddComponent<Asker>();
        var layout = UiLayout.Of(ui.Engine);
        ui.Step();
        var passes = layout.Passes;

        DrawnFrame(ui, RawInputFrame.Mouse(Before, leftDown: true));
        DrawnFrame(ui, RawInputFrame.Mouse(Before, leftDown: false));

        Assert.Equal(passes + 2, layout.Passes);
        Assert.Equal(6, asker.AnswersOver);
    }

    [Fact]
    public void A_widget_destroyed_since_the_layout_lets_the_pointer_through_to_the_one_behind()
    {
        using var ui = new UiScene();
        var back = ui.Widget<Image>("Back", Before.X, Before.Y, 400f, 400f);
        var front = ui.Widget<Image>("Front", Before.X, Before.Y, 200f, 200f);
        ui.Step();

        SceneObject.Destroy(front.SceneObject);
        ui.Step();

        Assert.Same(back, ui.Events.HitTest(Before));
    }

    [Fact]
    public void A_widget_anchored_to_its_parents_corner_follows_a_resize_of_the_parent_in_the_next_layout()
    {
        using var ui = new UiScene();
        var panel = ui.Widget("Panel", 500f, 500f, 400f, 400f);
        var corner = UiObject.Create("Corner", panel).Rect();
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(40f, 40f);
        corner.AnchoredPosition = new Vector2(-20f, -20f);
        var badge = corner.SceneObject.AddComponent<Image>();
        ui.Step();
        Assert.Same(badge, ui.Events.HitTest(new Vector2(680f, 680f)));

        panel.Rect().SizeDelta = new Vector2(600f, 600f);
        ui.Step();

        Assert.Same(badge, ui.Events.HitTest(new Vector2(780f, 780f)));
        Assert.Null(ui.Events.HitTest(new Vector2(680f, 680f)));
    }

    [Fact]
    public void The_layout_takes_canvases_kept_across_loads_once_each_and_leaves_out_switched_off_ones()
    {
        using var ui = new UiScene();
        var dialogs = UiObject.CreateCanvas("Dialogs", sortOrder: 10);
        dialogs.SceneObject.KeepAcrossLoads();
        var ok = ui.Widget<Image>("Ok", Before.X, Before.Y, 200f, 200f, dialogs.SceneObject);
        var inner = UiObject.CreateCanvas("Inner");
        inner.SceneObject.Transform.SetParent(dialogs.SceneObject.Transform, keepWorldPlacement: false);
        ui.Widget<Image>("Badge", After.X, After.Y, 100f, 100f, inner.SceneObject);
        ui.Engine.Scenes.Register("Next", _ => UiObject.CreateCanvas());
        ui.Engine.Scenes.LoadNow("Next");
        ui.Step();

        Assert.Same(ok, ui.Events.HitTest(Before));
        Assert.Equal(2, ui.Draw().Count);

        dialogs.Enabled = false;
        Assert.Equal(0, ui.Draw().Count);
    }
}
