using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Automation;

/// <summary>A click on an object that fails when something else takes the press, so that a click stopped by the fader's
/// cover or a dialog cannot pass unnoticed and leave the script failing later, far from its cause.</summary>
/// <remarks>The check runs on the frame the press is read, after the UI has sent it, against the same widgets: what is hit
/// at the point, or the open dialog that keeps every pointer from what lies behind it.</remarks>
internal sealed class ClickStep : IStep
{
    private readonly ScriptCommand command;
    private readonly SceneObject target;
    private readonly Vector2 point;
    private readonly InputSystem input;
    private readonly IStep press;
    private readonly int pendingOncePressed;
    private bool pressChecked;

    public ClickStep(Engine engine, ScriptCommand command, SceneObject target, Vector2 point)
    {
        this.command = command;
        this.target = target;
        this.point = point;
        input = InputSystem.Of(engine);
        press = ScriptSteps.Press(engine, point, point, 0f);
        // The first injected frame only hovers; the second presses.
        pendingOncePressed = input.PendingInjectedFrames - 2;
    }

    public bool Advance(Engine engine)
    {
        if (!pressChecked && input.PendingInjectedFrames <= pendingOncePressed)
        {
            pressChecked = true;
            if (Taker(engine) is { } taker)
                throw new ScriptException(command.Line, $"click {command.Arg(0)}: the pointer landed on {taker}");
        }
        return press.Advance(engine);
    }

    /// <summary>The path of what took the press instead of the target, or null when the target took it.</summary>
    private string? Taker(Engine engine)
    {
        // The press is tested against the layout the user saw, the same one the event system hit-tests.
        var modal = UiLayout.Of(engine).TopModal;
        var taker = UiEventSystem.Of(engine).HitTest(point)?.SceneObject ?? modal?.SceneObject;
        if (taker is null)
            return ScriptInspector.ScreenRectOf(target) is null ? null : "nothing";
        return taker.Transform.IsChildOf(target.Transform) ? null : taker.Transform.Path;
    }
}
