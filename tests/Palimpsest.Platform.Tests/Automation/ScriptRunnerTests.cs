using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Automation;

public class ScriptRunnerTests
{
    private sealed class KeyWatcher : Component
    {
        public List<string> Seen { get; } = new();

        protected override void OnUpdate()
        {
            var input = InputSystem.Of(Engine);
            if (input.GetKeyDown(Key.Escape)) Seen.Add("escape");
            for (var i = 0; i < input.TouchCount; i++) Seen.Add(input.GetTouch(i).Phase.ToString());
        }
    }

    private static (ScriptRunner Runner, int ExitCode) Run(TestEngine t, string script, int maxFrames = 2000)
    {
        // timeouts also wait for real time; here real time is the engine's, so a run takes no time at all
        ScriptSteps.RealSeconds.Set(t.Engine, () => t.Engine.Time.Time);
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        runner.Install(t.Engine);
        t.Host.StepUntil(() => t.Engine.Application.QuitRequested, maxFrames);
        return (runner, t.Engine.Application.ExitCode ?? -1);
    }

    [Fact]
    public void The_parser_keeps_quoted_arguments_whole_and_skips_comments()
    {
        var commands = ScriptParser.Parse("# a comment\n\nexpect-text \"Canvas/Loader/Progress Bar\" \"Mise à jour des contenus...\"\nwait 0.5\n");
        Assert.Equal(2, commands.Count);
        Assert.Equal(3, commands[0].Line);
        Assert.Equal(["Canvas/Loader/Progress Bar", "Mise à jour des contenus..."], commands[0].Arguments);
        Assert.Equal(0.5f, commands[1].Number(0));
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command \"jump\"")]
    [InlineData("wait 1\nclick \"Canvas/Open", 2, "a quote is not closed")]
    public void A_bad_script_is_refused_with_its_line(string script, int line, string message)
    {
        var error = Assert.Throws<ScriptException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, error.Line);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Waits_and_expectations_pass_and_the_end_of_the_script_quits_with_zero()
    {
        using var t = new TestEngine("One");
        t.Engine.Scenes.Register("Two", scene => _ = new SceneObject("Panel"));
        t.Engine.Scenes.LoadScene("Two");
        var (runner, exit) = Run(t, "wait-scene Two\nexpect-scene Two\nexpect-active Panel true\nexpect-active Missing false\nwait 1");
        Assert.Null(runner.Failure);
        Assert.Equal(0, exit);
        Assert.InRange(t.Engine.Time.Time, 1.0, 1.2);
    }

    [Fact]
    public void The_first_failed_expectation_quits_with_one_and_names_the_line()
    {
        using var t = new TestEngine("One");
        var (runner, exit) = Run(t, "expect-scene One\n\nexpect-scene Home\nquit");
        Assert.Equal(1, exit);
        Assert.Equal("script:3: expected the scene \"Home\", it is \"One\"", runner.Failure);
        Assert.Contains(t.Engine.Log.Lines, l => l == runner.Failure);
    }

    [Fact]
    public void A_wait_times_out_after_ten_seconds_unless_told_otherwise()
    {
        using var t = new TestEngine("One");
        var (runner, exit) = Run(t, "wait-scene Never 2");
        Assert.Equal(1, exit);
        Assert.StartsWith("script:1: wait-scene timed out after 2 s", runner.Failure);
        Assert.InRange(t.Engine.Time.Time, 2.0, 2.1);

        using var t2 = new TestEngine("One");
        Run(t2, "wait-active Nothing");
        Assert.InRange(t2.Engine.Time.Time, 10.0, 10.1);
    }

    private sealed class HideAfter : Component
    {
        public float Seconds;

        protected override void OnUpdate()
        {
            if (Engine.Time.Time >= Seconds) SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void Wait_inactive_goes_on_once_the_object_is_hidden_and_fails_on_one_that_stays()
    {
        using var t = new TestEngine("One");
        new SceneObject("Button").AddComponent<HideAfter>().Seconds = 1.5f;
        var (runner, exit) = Run(t, "wait-inactive Button 5\nexpect-active Button false");
        Assert.Equal(0, exit);
        Assert.Null(runner.Failure);
        Assert.InRange(t.Engine.Time.Time, 1.5, 1.6);

        using var t2 = new TestEngine("One");
        _ = new SceneObject("Button");
        var (runner2, exit2) = Run(t2, "wait-inactive Button 1");
        Assert.Equal(1, exit2);
        Assert.Contains("did not become inactive", runner2.Failure);
    }

    [Fact]
    public void Keys_and_drags_go_through_the_input_system()
    {
        using var t = new TestEngine("One");
        var watcher = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        var (runner, exit) = Run(t, "key Escape\ndrag 100 100 300 100 0.1\nquit");
        Assert.Equal(0, exit);
        Assert.Equal("escape", watcher.Seen[0]);
        var phases = watcher.Seen.Skip(1).ToList();
        Assert.Equal("Began", phases[0]);
        Assert.Contains("Moved", phases);
        Assert.Equal("Ended", phases[^1]);
    }

    [Theory]
    [InlineData("key Shift+Tab", "shift+tab")]
    [InlineData("key shift+ctrl+tab", "shift+ctrl+tab")]
    [InlineData("key Tab", "tab")]
    public void A_key_with_modifiers_holds_them_while_the_key_goes_down(string line, string seen)
    {
        using var t = new TestEngine("One");
        var watcher = new SceneObject("Watcher").AddComponent<ChordWatcher>();
        var (_, exit) = Run(t, line + "\nquit");
        Assert.Equal(0, exit);
        Assert.Equal([seen], watcher.Seen);
    }

    [Theory]
    [InlineData("key Shift+Nope")]
    [InlineData("key Shift+")]
    [InlineData("key 5")]
    public void A_key_that_is_not_one_fails_the_run(string line)
    {
        using var t = new TestEngine("One");
        var (runner, exit) = Run(t, line + "\nquit");
        Assert.Equal(1, exit);
        Assert.Contains("key: unknown key", runner.Failure);
    }

    private sealed class ChordWatcher : Component
    {
        public List<string> Seen { get; } = new();

        protected override void OnUpdate()
        {
            var input = InputSystem.Of(Engine);
            if (!input.GetKeyDown(Key.Tab)) return;
            var held = new List<string>();
            if (input.GetKey(Key.LeftShift)) held.Add("shift");
            if (input.GetKey(Key.LeftControl)) held.Add("ctrl");
            held.Add("tab");
            Seen.Add(string.Join("+", held));
        }
    }

    [Fact]
    public void A_move_leaves_the_pointer_there_without_a_press_until_the_next_input()
    {
        using var t = new TestEngine("One");
        var watcher = new SceneObject("Watcher").AddComponent<KeyWatcher>();
        var (_, exit) = Run(t, "move 120 340\nwait 0.1\nkey Escape\nquit");
        Assert.Equal(0, exit);
        Assert.Equal(["escape"], watcher.Seen); // no touch began or ended
        Assert.Equal(new Palimpsest.Platform.Mathematics.Vector2(120f, 340f), InputSystem.Of(t.Engine).MousePosition);
    }

    [Fact]
    public void In_a_window_a_move_goes_to_the_hosts_pointer()
    {
        using var t = new TestEngine("One");
        var moved = new List<Palimpsest.Platform.Mathematics.Vector2>();
        var target = UiObject.Create("Target", UiObject.CreateCanvas().SceneObject);
        target.Rect().SizeDelta = new Palimpsest.Platform.Mathematics.Vector2(100f, 50f);
        var runner = new ScriptRunner(ScriptParser.Parse("move 10 20\nmove Canvas/Target\nquit")) { MovePointer = moved.Add };
        runner.Install(t.Engine);
        t.Host.StepUntil(() => t.Engine.Application.QuitRequested, 100);
        Assert.Equal(new Palimpsest.Platform.Mathematics.Vector2(10f, 20f), moved[0]);
        Assert.Equal(((RectTransform)target.Transform).ScreenRect.Center, moved[1]);
        Assert.Equal(0, InputSystem.Of(t.Engine).PendingInjectedFrames);
    }

    [Fact]
    public void A_dump_writes_null_where_an_object_stands_at_no_number_and_the_script_goes_on()
    {
        using var t = new TestEngine();
        new SceneObject("Lost").Transform.Position = new Palimpsest.Platform.Mathematics.Vector3(float.NaN, 1f, float.PositiveInfinity);
        var path = Path.Combine(t.Folder, "dump.json");

        var (runner, exit) = Run(t, $"dump \"{path}\"\nquit");

        Assert.Equal((0, null), (exit, runner.Failure));
        var lost = Palimpsest.Platform.Json.JsonNode.Parse(File.ReadAllText(path))["objects"].Children.Single(o => o["path"].Text == "Lost");
        Assert.Equal("[null,1,null]", lost["position"].ToJson());
    }

    [Fact]
    public void A_step_that_fails_on_its_own_ends_the_script_with_exit_code_1_and_its_line()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        var blocker = Path.Combine(t.Folder, "a-file");
        File.WriteAllText(blocker, "in the way");

        var (runner, exit) = Run(t, $"wait 0.1\ndump \"{blocker}/dump.json\"\nquit");

        Assert.Equal(1, exit);
        Assert.StartsWith("script:2: dump: ", runner.Failure);
    }
}
