using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Automation;

/// <summary>A script command in progress; <see cref="Advance"/> runs once a frame and answers true when it is done.</summary>
internal interface IStep
{
    bool Advance(Engine engine);
}

/// <summary>Turns each command into its step.</summary>
internal static class ScriptSteps
{
    public static IStep? Create(ScriptCommand c, ScriptRunner runner, Engine engine)
    {
        switch (c.Name)
        {
            case "wait":
                return new WaitFor(engine, c.Number(0), () => false, c);
            case "wait-scene":
                return Waiting(engine, c, 1, () => engine.Scenes.ActiveSceneName == c.Arg(0) && engine.Scenes.ActiveScene.FramesRun >= 1,
                    () => $"the scene is \"{engine.Scenes.ActiveSceneName}\", not \"{c.Arg(0)}\"");
            case "wait-active":
                return Waiting(engine, c, 1, () => SceneObject.Find(c.Arg(0)) is { ActiveInHierarchy: true },
                    () => $"{c.Arg(0)} did not become active");
            case "wait-inactive":
                return Waiting(engine, c, 1, () => SceneObject.Find(c.Arg(0)) is { ActiveInHierarchy: false },
                    () => $"{c.Arg(0)} did not become inactive");
            case "wait-text":
                return Waiting(engine, c, 2, () => TextAt(c.Arg(0)) == c.Arg(1),
                    () => $"{c.Arg(0)} shows \"{TextAt(c.Arg(0))}\", not \"{c.Arg(1)}\"");
            case "click":
            {
                var target = Find(c, c.Arg(0));
                var point = ScriptRunner.ScreenPointOf(target)
                    ?? throw new ScriptException(c.Line, $"click: {c.Arg(0)} has no place on the screen");
                return new ClickStep(engine, c, target, point);
            }
            case "tap":
            {
                var point = new Vector2(c.Number(0), c.Number(1));
                return Press(engine, point, point, 0f);
            }
            case "move":
            {
                var point = c.Arguments.Count == 1
                    ? ScriptRunner.ScreenPointOf(Find(c, c.Arg(0))) ?? throw new ScriptException(c.Line, $"move: {c.Arg(0)} has no place on the screen")
                    : new Vector2(c.Number(0), c.Number(1));
                if (runner.MovePointer is { } move)
                {
                    move(point);
                    return new Frames(2);
                }
                var input = InputSystem.Of(engine);
                input.Inject(RawInputFrame.Mouse(point, leftDown: false));
                return new Drain(input);
            }
            case "drag":
                return Press(engine, new Vector2(c.Number(0), c.Number(1)), new Vector2(c.Number(2), c.Number(3)), c.Number(4));
            case "key":
            {
                var keys = KeyChord.Parse(c.Arg(0)) ?? throw new ScriptException(c.Line, $"key: unknown key \"{c.Arg(0)}\"");
                var input = InputSystem.Of(engine);
                var down = new RawInputFrame { MousePosition = input.MousePosition };
                down.KeysDown.UnionWith(keys);
                down.KeysPressed.Add(keys[^1]);
                input.Inject(down);
                input.Inject(new RawInputFrame { MousePosition = input.MousePosition });
                return new Drain(input);
            }
            case "focus":
                engine.SetFocus(c.Flag(0));
                return new Frames(1);
            case "expect-text":
            {
                var actual = TextAt(c.Arg(0), c);
                if (actual != c.Arg(1)) throw new ScriptException(c.Line, $"expected {c.Arg(0)} to show \"{c.Arg(1)}\", it shows \"{actual}\"");
                return null;
            }
            case "expect-active":
            {
                var actual = SceneObject.Find(c.Arg(0)) is { ActiveInHierarchy: true };
                if (actual != c.Flag(1)) throw new ScriptException(c.Line, $"expected {c.Arg(0)} to be {(c.Flag(1) ? "active" : "inactive")}");
                return null;
            }
            case "expect-scene":
                if (engine.Scenes.ActiveSceneName != c.Arg(0))
                    throw new ScriptException(c.Line, $"expected the scene \"{c.Arg(0)}\", it is \"{engine.Scenes.ActiveSceneName}\"");
                return null;
            case "screenshot":
                if (runner.Screenshot is null)
                {
                    engine.Log.Write($"screenshot {c.Arg(0)} skipped: no window");
                    return null;
                }
                return new Await(runner.Screenshot(c.Arg(0)));
            case "dump":
                ScriptInspector.Dump(engine, c.Arg(0));
                return null;
            case "grant":
            case "deny":
                ScriptRunner.RequireHandler(runner.SetPermission, c, "setting permissions");
                runner.SetPermission!(c.Arg(0), c.Name == "grant");
                return null;
            case "quit":
                return new Quit();
            case var device when DeviceSteps.Commands.Contains(device):
                DeviceSteps.Run(c, engine);
                return null;
            case var ar when ArSteps.Commands.Contains(ar):
                ArSteps.Run(c, engine);
                return null;
            default:
                throw new ScriptException(c.Line, $"unknown command \"{c.Name}\"");
        }
    }

    private static IStep Waiting(Engine engine, ScriptCommand c, int timeoutIndex, Func<bool> condition, Func<string> why)
    {
        var timeout = c.Arguments.Count > timeoutIndex ? c.Number(timeoutIndex) : ScriptRunner.DefaultTimeoutSeconds;
        return new WaitFor(engine, timeout, condition, c) { Why = why };
    }

    private static SceneObject Find(ScriptCommand c, string path) =>
        SceneObject.Find(path) ?? throw new ScriptException(c.Line, $"{c.Name}: no object at {path}");

    private static string? TextAt(string path) => SceneObject.Find(path) is { } obj ? ScriptInspector.TextOf(obj) : null;

    private static string? TextAt(string path, ScriptCommand c) => ScriptInspector.TextOf(Find(c, path));

    /// <summary>Hover, press, move over the given seconds, release: the frames a real mouse would report.</summary>
    internal static IStep Press(Engine engine, Vector2 from, Vector2 to, float seconds)
    {
        var input = InputSystem.Of(engine);
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        var steps = Math.Max(0, (int)MathF.Round(seconds * Math.Max(1, engine.Application.TargetFrameRate)));
        for (var i = 1; i <= steps; i++)
            input.Inject(RawInputFrame.Mouse(Vector2.Lerp(from, to, (float)i / steps), leftDown: true));
        input.Inject(RawInputFrame.Mouse(to, leftDown: false));
        return new Drain(input);
    }

    /// <summary>Done once every injected frame was read and the frame after the last one has run.</summary>
    private sealed class Drain(InputSystem input) : IStep
    {
        private bool drained;

        public bool Advance(Engine engine)
        {
            if (input.PendingInjectedFrames > 0) return false;
            if (!drained) { drained = true; return false; }
            return true;
        }
    }

    private sealed class Frames(int count) : IStep
    {
        private int left = count;
        public bool Advance(Engine engine) => left-- <= 0;
    }

    private sealed class Await(IAwaitable awaitable) : IStep
    {
        public bool Advance(Engine engine) => awaitable.IsDone;
    }

    private sealed class Quit : IStep
    {
        public bool Advance(Engine engine)
        {
            engine.Application.Quit(0);
            return false;
        }
    }

    /// <summary>Real seconds for timeouts, per engine; tests replace their engine's to keep them instant.</summary>
    internal static readonly PerEngine<Func<double>> RealSeconds =
        new(() => () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);

    /// <summary>Waits until the condition holds; fails when the timeout passes first. A plain wait has a condition that never holds and no failure.</summary>
    /// <remarks>A timeout needs both that much engine time and that much real time: a headless run races through engine
    /// time, but what it waits for may be a real transfer.</remarks>
    private sealed class WaitFor(Engine engine, float seconds, Func<bool> condition, ScriptCommand command) : IStep
    {
        private readonly double deadline = engine.Time.Time + seconds;
        private readonly Func<double> clock = RealSeconds.Of(engine);
        private readonly double startedAt = RealSeconds.Of(engine)();
        public Func<string>? Why { get; init; }

        public bool Advance(Engine e)
        {
            if (condition()) return true;
            if (e.Time.Time < deadline) return false;
            if (Why is null) return true;
            if (clock() - startedAt < seconds) return false;
            throw new ScriptException(command.Line, $"{command.Name} timed out after {seconds:0.##} s: {Why()}");
        }
    }
}
