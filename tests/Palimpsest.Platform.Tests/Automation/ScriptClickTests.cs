using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Automation;

public class ScriptClickTests
{
    /// <summary>Switches its graphic's pointer catching on or off on its Nth every-frame step.</summary>
    private sealed class CatchSwitch : Component
    {
        public int AtUpdate;
        public bool Catches;
        private int updates;

        protected override void OnUpdate()
        {
            if (++updates == AtUpdate) GetComponent<Graphic>()!.RaycastTarget = Catches;
        }
    }

    /// <summary>A canvas with the button "Canvas/Go" in the middle, counting its clicks.</summary>
    private sealed class Screen : IDisposable
    {
        public Screen()
        {
            PlatformSystems.InstallAll(T.Engine);
            Canvas = UiObject.CreateCanvas().SceneObject;
            var go = UiObject.Create("Go", Canvas);
            go.Rect().SizeDelta = new Vector2(300, 100);
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
        }

        public TestEngine T { get; } = new();
        public SceneObject Canvas { get; }
        public int Clicks { get; private set; }

        /// <summary>A widget named <paramref name="name"/> over the whole canvas, drawn after the button.</summary>
        public SceneObject Cover(string name = "Cover", SceneObject? parent = null)
        {
            var cover = UiObject.Create(name, parent ?? Canvas);
            cover.Rect().Stretch();
            cover.AddComponent<Image>().Color = Color.Black;
            return cover;
        }

        public ScriptRunner Run(string script)
        {
            var runner = new ScriptRunner(ScriptParser.Parse(script), "clicks.txt");
            runner.Install(T.Engine);
            T.Host.StepUntil(() => T.Engine.Application.QuitRequested, 200);
            return runner;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_click_that_a_cover_takes_fails_with_the_path_of_the_cover()
    {
        using var screen = new Screen();
        screen.Cover();

        var runner = screen.Run("wait 0.1\nclick Canvas/Go\nquit");

        Assert.Equal("clicks.txt:2: click Canvas/Go: the pointer landed on Canvas/Cover", runner.Failure);
        Assert.Equal(1, screen.T.Engine.Application.ExitCode);
        Assert.Equal(0, screen.Clicks);
    }

    [Fact]
    public void An_open_dialog_takes_a_click_on_what_lies_behind_it_even_where_it_draws_nothing()
    {
        using var screen = new Screen();
        var dialog = UiObject.CreateCanvas("Dialogs", 100).SceneObject;
        var prompt = UiObject.Create("Prompt", dialog);
        prompt.Rect().Stretch();
        prompt.AddComponent<ModalLayer>();
        var card = UiObject.Create("Card", prompt);
        card.Rect().AnchorMin = card.Rect().AnchorMax = new Vector2(0.1f, 0.1f);
        card.Rect().SizeDelta = new Vector2(200, 100);
        card.AddComponent<Image>();

        var runner = screen.Run("click Canvas/Go\nquit");

        Assert.Equal("clicks.txt:1: click Canvas/Go: the pointer landed on Dialogs/Prompt", runner.Failure);
        Assert.Equal(0, screen.Clicks);
    }

    /// <summary>An open dialog with a backdrop over the whole screen and one button, "Dialogs/Prompt/Card/OK".</summary>
    private static SceneObject Dialog(Screen screen)
    {
        var prompt = UiObject.Create("Prompt", UiObject.CreateCanvas("Dialogs", 100).SceneObject);
        prompt.Rect().Stretch();
        prompt.AddComponent<ModalLayer>();
        screen.Cover("Backdrop", prompt);
        var card = UiObject.Create("Card", prompt);
        card.Rect().SizeDelta = new Vector2(600, 300);
        card.AddComponent<Image>();
        var ok = UiObject.Create("OK", card);
        ok.Rect().SizeDelta = new Vector2(200, 80);
        ok.AddComponent<Image>();
        ok.AddComponent<Button>().OnClick.AddListener(() => prompt.SetActive(false));
        return prompt;
    }

    [Fact]
    public void A_dialog_takes_a_click_on_what_lies_behind_it_by_the_widget_under_the_pointer_and_lets_its_own_buttons_be_clicked()
    {
        using var screen = new Screen();
        var ok = Dialog(screen).Transform.Find("Card/OK")!.SceneObject;
        ok.Rect().AnchoredPosition = new Vector2(0f, -100f);

        var runner = screen.Run("click Dialogs/Prompt/Card/OK\nexpect-active Dialogs/Prompt false\nclick Canvas/Go\nquit");
        Assert.Null(runner.Failure);
        Assert.Equal(1, screen.Clicks);

        using var covered = new Screen();
        Dialog(covered).Transform.Find("Card")!.SceneObject.Rect().AnchoredPosition = new Vector2(0f, 400f);
        Assert.Equal("clicks.txt:1: click Canvas/Go: the pointer landed on Dialogs/Prompt/Backdrop", covered.Run("click Canvas/Go\nquit").Failure);
    }

    [Fact]
    public void A_click_whose_own_effect_covers_the_target_passes()
    {
        using var screen = new Screen();
        SceneObject.Find("Canvas/Go")!.GetComponent<Button>()!.OnClick.AddListener(() => Dialog(screen));

        var runner = screen.Run("click Canvas/Go\nexpect-active Dialogs/Prompt true\nwait 0.1\nquit");

        Assert.Null(runner.Failure);
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void A_click_that_lands_on_a_part_of_the_target_passes()
    {
        using var screen = new Screen();
        var icon = UiObject.Create("Icon", SceneObject.Find("Canvas/Go")!);
        icon.Rect().SizeDelta = new Vector2(50, 50);
        icon.AddComponent<Image>();

        var runner = screen.Run("click Canvas/Go\nclick Canvas/Go/Icon\nquit");

        Assert.Null(runner.Failure);
        Assert.Equal(2, screen.Clicks);
    }

    [Fact]
    public void A_click_on_a_widget_that_catches_no_pointer_over_empty_space_landed_on_nothing()
    {
        using var screen = new Screen();
        var label = UiObject.Create("Label", screen.Canvas);
        label.Rect().AnchorMin = label.Rect().AnchorMax = new Vector2(0.1f, 0.9f);
        label.AddComponent<Text>().Value = "Titre";

        var runner = screen.Run("click Canvas/Label\nquit");

        Assert.Equal("clicks.txt:1: click Canvas/Label: the pointer landed on nothing", runner.Failure);
    }

    [Theory]
    [InlineData(false, "clicks.txt:1: click Stone: the pointer landed on Canvas/Cover")]
    [InlineData(true, null)]
    public void A_click_on_a_3D_object_fails_only_when_a_widget_is_in_front(bool clearView, string? failure)
    {
        using var screen = new Screen();
        screen.Cover().GetComponent<Image>()!.RaycastTarget = !clearView;
        new SceneObject("Camera").AddComponent<Camera>();
        new SceneObject("Stone").Transform.Position = new Vector3(3f, 2f, 10f);

        var runner = screen.Run("click Stone\nquit");

        Assert.Equal(failure, runner.Failure);
    }

    /// <summary>The click starts on update 1, its hover frame is read on the frame of update 2 and its press on the frame of
    /// update 3, before that update: a cover that changes up to update 2 counts, one that changes on update 3 is too late.</summary>
    [Theory]
    [InlineData(true, 2, false, null)]
    [InlineData(false, 2, true, "clicks.txt:1: click Canvas/Go: the pointer landed on Canvas/Cover")]
    [InlineData(true, 3, false, "clicks.txt:1: click Canvas/Go: the pointer landed on Canvas/Cover")]
    public void What_counts_is_the_cover_on_the_frame_the_press_is_read(bool coveredAtStart, int switchAt, bool catches, string? failure)
    {
        using var screen = new Screen();
        var cover = screen.Cover();
        cover.GetComponent<Image>()!.RaycastTarget = coveredAtStart;
        var change = cover.AddComponent<CatchSwitch>();
        change.AtUpdate = switchAt;
        change.Catches = catches;

        var runner = screen.Run("click Canvas/Go\nquit");

        Assert.Equal(failure, runner.Failure);
        Assert.Equal(failure is null ? 1 : 0, screen.Clicks);
    }
}
