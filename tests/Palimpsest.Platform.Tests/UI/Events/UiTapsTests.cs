using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class UiTapsTests
{
    private static readonly Vector2 OnWidget = new(960f, 540f);
    private static readonly Vector2 Aside = new(100f, 100f);

    private static UiScene WithPanel()
    {
        var ui = new UiScene();
        ui.Widget<Image>("Panel", OnWidget.X, OnWidget.Y, 200f, 200f);
        ui.Step();
        return ui;
    }

    private static void Touch(UiScene ui, params RawTouch[] touches)
    {
        var frame = RawInputFrame.WithTouches(touches);
        frame.MousePosition = Aside;
        ui.Input.Inject(frame);
        ui.Step();
    }

    [Fact]
    public void The_mouse_over_a_widget_takes_the_tap_and_the_mouse_aside_leaves_it()
    {
        using var ui = WithPanel();
        ui.Mouse(OnWidget, false);
        Assert.True(UiTaps.TapBelongsToWidget(ui.Input));
        ui.Mouse(Aside, false);
        Assert.False(UiTaps.TapBelongsToWidget(ui.Input));
    }

    [Fact]
    public void Only_a_touch_that_begins_over_a_widget_this_frame_takes_the_tap()
    {
        using var ui = WithPanel();
        Touch(ui, new RawTouch(7, OnWidget));
        Assert.True(UiTaps.TapBelongsToWidget(ui.Input));

        // The finger stays on the widget while a second one begins aside: the new tap is the scene's.
        Touch(ui, new RawTouch(7, OnWidget), new RawTouch(8, Aside));
        Assert.False(UiTaps.TapBelongsToWidget(ui.Input));
    }
}
