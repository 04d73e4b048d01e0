/*
 * Checks how InputSystem turns raw reports into touches, button and key edges, and wheel movement.
 * A report is handed over with Feed or queued with Inject, and takes effect when the engine steps,
 * so the tests go report, step, assert. Phases and edges come from comparing a frame with the one
 * before, which makes the order of the frames in a test part of its meaning. The cases cover the
 * mouse acting as a finger, real touches taking over from it, injected frames and frames without a
 * new report.
 */
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// Runs exactly one frame with the given report. The system belongs to the engine, so the
    /// returned object is the same one on later calls, and a test can keep the first result.
    /// </summary>
    private static InputSystem Feed(TestEngine t, RawInputFrame frame)
    {
        var input = InputSystem.Of(t.Engine);
        input.Feed(frame);
        t.Step();
        return input;
    }

    private static RawInputFrame Mouse(float x, float y, bool down) => RawInputFrame.Mouse(new Vector2(x, y), down);

    [Fact]
    public void The_left_mouse_button_is_finger_zero_from_press_to_the_release_frame()
    {
        using var t = new TestEngine();
        var input = Feed(t, Mouse(10, 10, false));
        Assert.Equal(0, input.TouchCount);

        Feed(t, Mouse(10, 10, true));
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), input.GetTouch(0));
        Assert.True(input.GetMouseButtonDown(0));

        // The same report again is no new press: the touch turns stationary and the down edge
        // clears, while the button still counts as held.
        Feed(t, Mouse(10, 10, true));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.GetMouseButton(0));

        Feed(t, Mouse(15, 12, true));
        Assert.Equal(new Touch(0, new Vector2(15, 12), new Vector2(5, 2), TouchPhase.Moved), input.GetTouch(0));

        // The release frame still carries the touch, with its last movement of 5 to the right, so
        // a reader can see where it ended. It is gone one frame later.
        Feed(t, Mouse(20, 12, false));
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(20, 12), new Vector2(5, 0), TouchPhase.Ended), input.GetTouch(0));
        Assert.True(input.GetMouseButtonUp(0));

        Feed(t, Mouse(20, 12, false));
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Right_and_middle_buttons_do_not_make_touches()
    {
        using var t = new TestEngine();
        var frame = Mouse(5, 5, false);
        // Only button 0 makes a touch; these two still report their own down edges.
        frame.MouseButtons[1] = true;
        frame.MouseButtons[2] = true;
        var input = Feed(t, frame);

        Assert.Equal(0, input.TouchCount);
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonDown(2));
    }

    [Fact]
    public void Real_touches_keep_their_ids_and_end_on_the_frame_after_they_vanish()
    {
        using var t = new TestEngine();
        var input = Feed(t, RawInputFrame.WithTouches(new RawTouch(7, new Vector2(1, 1)), new RawTouch(9, new Vector2(50, 50))));
        Assert.Equal([(7, TouchPhase.Began), (9, TouchPhase.Began)], input.Touches.Select(x => (x.FingerId, x.Phase)));

        // Finger 7 is missing from this report, so it ends at its last known position with no
        // movement. It is listed after the finger still down, which moves 9 to index 0.
        Feed(t, RawInputFrame.WithTouches(new RawTouch(9, new Vector2(53, 46))));
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(new Touch(9, new Vector2(53, 46), new Vector2(3, -4), TouchPhase.Moved), input.GetTouch(0));
        Assert.Equal(new Touch(7, new Vector2(1, 1), Vector2.Zero, TouchPhase.Ended), input.GetTouch(1));

        Feed(t, RawInputFrame.WithTouches(new RawTouch(9, new Vector2(53, 46))));
        Assert.Equal([(9, TouchPhase.Stationary)], input.Touches.Select(x => (x.FingerId, x.Phase)));
    }

    [Fact]
    public void Real_touches_cancel_a_mouse_touch_and_a_held_button_does_not_begin_again()
    {
        using var t = new TestEngine();
        var input = Feed(t, Mouse(10, 10, true));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        // The real touch arrives while the button is still held. The mouse finger is canceled and
        // not ended, so the same contact is not taken for a finished tap.
        var both = Mouse(10, 10, true);
        both.Touches.Add(new RawTouch(3, new Vector2(10, 10)));
        Feed(t, both);
        Assert.Equal([(0, TouchPhase.Canceled), (3, TouchPhase.Began)], input.Touches.Select(x => (x.FingerId, x.Phase)));

        // The button has been down throughout, so there is no new press to start a mouse touch,
        // even after the real finger has gone.
        Feed(t, Mouse(10, 10, true));
        Assert.Equal([(3, TouchPhase.Ended)], input.Touches.Select(x => (x.FingerId, x.Phase)));
        Feed(t, Mouse(10, 10, true));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Injected_frames_replace_host_input_one_per_frame_then_the_host_resumes()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        // Two queued frames cover the next two steps. The host report fed before each of those
        // steps is passed over, so its position of (1, 1) shows on the third step, once the queue
        // is empty.
        input.Inject(Mouse(100, 100, true));
        input.Inject(Mouse(100, 100, false));
        var host = Mouse(1, 1, false);

        input.Feed(host);
        t.Step();
        Assert.True(input.LastFrameWasInjected);
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(100, 100), input.MousePosition);

        input.Feed(host);
        t.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);

        input.Feed(host);
        t.Step();
        Assert.False(input.LastFrameWasInjected);
        Assert.Equal(new Vector2(1, 1), input.MousePosition);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Without_a_new_report_held_state_carries_over_but_presses_and_wheel_do_not_repeat()
    {
        using var t = new TestEngine();
        var frame = Mouse(30, 40, true);
        frame.WheelDelta = 2f;
        // KeysDown is held state, from which the down edge is derived. KeysPressed is a press for
        // a single frame, so Escape gives a down edge without counting as held.
        frame.KeysDown.Add(Key.LeftShift);
        frame.KeysPressed.Add(Key.Escape);
        var input = Feed(t, frame);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        Assert.True(input.GetKeyDown(Key.LeftShift));
        Assert.Equal(2f, input.WheelDelta);

        // No report is fed before this step. Shift and the mouse button stay held and the touch
        // becomes stationary, but the edges and the wheel must clear or one press would act again
        // on each frame.
        t.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetKeyDown(Key.LeftShift));
        Assert.True(input.GetKey(Key.LeftShift));
        Assert.Equal(0f, input.WheelDelta);
        Assert.True(input.GetMouseButton(0));
        Assert.Equal(new Touch(0, new Vector2(30, 40), Vector2.Zero, TouchPhase.Stationary), input.GetTouch(0));

        // A new report without Shift is what releases it; a missing report does not.
        Feed(t, Mouse(30, 40, true));
        Assert.True(input.GetKeyUp(Key.LeftShift));
    }

    [Fact]
    public void The_widget_hook_answers_by_finger_id_and_defaults_to_not_over_a_widget()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        // With no hook set the answer is false, so input works without any widgets.
        Assert.False(input.PointerOverWidget(0));
        input.IsPointerOverWidget = id => id == 4;
        Assert.True(input.PointerOverWidget(4));
        Assert.False(input.PointerOverWidget(0));
        // Asking again for the same engine gives the same system, so a hook set in one place holds
        // for other callers.
        Assert.Same(input, InputSystem.Of(t.Engine));
    }
}
