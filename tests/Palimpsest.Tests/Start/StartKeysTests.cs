using Palimpsest.App;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Tests.Start;

/// <summary>The keyboard of a row of three buttons, as the update panel's: A (the default), B (in the place of "Plus tard")
/// and C.</summary>
public sealed class StartKeysTests : IDisposable
{
    private readonly AppHarness app = new();
    private readonly Dictionary<string, int> presses = new() { ["A"] = 0, ["B"] = 0, ["C"] = 0 };

    public StartKeysTests()
    {
        app.Engine.Scenes.Register("Row", _ =>
        {
            var canvas = UiObject.CreateCanvas().SceneObject;
            var row = Widgets.At("Buttons", canvas, Widgets.Centre, Vector2.Zero, new Vector2(1200f, 80f));
            foreach (var name in new[] { "A", "B", "C" })
                Widgets.TextButton(name, row, Widgets.Centre, Vector2.Zero, new Vector2(300f, 76f), name, Color.White, Color.Black, 30f)
                    .OnClick.AddListener(() => presses[name]++);
            row.AddComponent<StartKeys>();
            if (dark) FadeBuilder.Build(canvas, delayFadeIn: true);
        });
    }

    private bool dark;

    public void Dispose() => app.Dispose();

    private void Open(bool underTheFade = false)
    {
        dark = underTheFade;
        app.Load("Row");
        app.Step(2);
    }

    private static StartKeys Keys => SceneObject.Find("Canvas/Buttons")!.GetComponent<StartKeys>()!;
    private static string Focused => Keys.Focused?.SceneObject.Name ?? "";

    private void Press(params Key[] keys)
    {
        var frame = new RawInputFrame();
        foreach (var key in keys)
        {
            frame.KeysDown.Add(key);
            frame.KeysPressed.Add(key);
        }
        InputSystem.Of(app.Engine).Inject(frame);
        app.Step(2);
    }

    [Theory]
    [InlineData(new[] { Key.Tab }, "B")]
    [InlineData(new[] { Key.Right }, "B")]
    [InlineData(new[] { Key.Down }, "B")]
    [InlineData(new[] { Key.Left }, "C")]
    [InlineData(new[] { Key.Up }, "C")]
    [InlineData(new[] { Key.LeftShift, Key.Tab }, "C")]
    [InlineData(new[] { Key.RightShift, Key.Tab }, "C")]
    public void The_keys_move_the_focus_forwards_or_backwards_round_the_row(Key[] keys, string focused)
    {
        Open();
        Assert.Equal("A", Focused);
        Press(keys);
        Assert.Equal(focused, Focused);
        Press(Key.Enter);
        Assert.Equal(1, presses[focused]);
        Assert.Equal(1, presses.Values.Sum());
    }

    [Fact]
    public void Only_the_focused_button_wears_the_mark_and_a_change_of_the_row_focuses_its_first_shown_button()
    {
        Open();
        Press(Key.Right, Key.Right);
        Press(Key.Right);
        Assert.Equal("C", Focused);
        SceneObject.Find("Canvas/Buttons/A")!.SetActive(false);
        app.Step();
        Assert.Equal("B", Focused);
        Assert.Equal([false, true, false], new[] { "A", "B", "C" }.Select(n => SceneObject.Find("Canvas/Buttons/" + n + "/" + StartKeys.FocusName)!.ActiveSelf));
        Press(Key.Right);
        Assert.Equal("C", Focused);
        Press(Key.Right);
        Assert.Equal("B", Focused); // A is hidden: the focus goes round the shown ones
    }

    [Fact]
    public void Escape_presses_the_second_button_only_while_it_is_shown()
    {
        Open();
        Press(Key.Escape);
        Assert.Equal(1, presses["B"]);
        SceneObject.Find("Canvas/Buttons/B")!.SetActive(false);
        Press(Key.Escape);
        Assert.Equal(0, presses["A"] + presses["C"]);
        Assert.Equal(1, presses["B"]);
    }

    [Fact]
    public void Under_the_fade_no_key_presses_anything()
    {
        Open(underTheFade: true);
        Press(Key.Enter);
        Press(Key.Escape);
        Press(Key.Right);
        Assert.Equal(0, presses.Values.Sum());
        Assert.Equal("A", Focused);
    }
}
