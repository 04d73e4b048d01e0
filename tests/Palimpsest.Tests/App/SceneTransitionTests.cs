using Palimpsest.App;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.App;

public class SceneTransitionTests
{
    private static Fade FaderOf() => SceneObject.Find("Canvas/Fade")!.GetComponent<Fade>()!;
    private static float Darkness() => FadeBuilder.Darkness(SceneObject.Find("Canvas/Fade")!);

    [Fact]
    public void Start_up_applies_the_frame_rate_and_keeps_the_services_across_loads()
    {
        using var app = new AppHarness();
        Palimpsest.Content.APIWrapper.HOST = ClosedPort.ApiUrl;
        app.Engine.Application.TargetFrameRate = 144; // what the host left, so that only Init can bring it to 60
        app.Load(AppScenes.Start);
        Assert.Equal(60, app.Engine.Application.TargetFrameRate);
        app.Step();
        app.Engine.Scenes.LoadScene(AppScenes.Visit);
        app.Step();
        Assert.Equal(AppScenes.Visit, app.Engine.Scenes.ActiveSceneName);
        Assert.False(SceneObject.Find("Data Store")!.IsDestroyed);
        Assert.False(SceneObject.Find("DLC Manager")!.IsDestroyed);
        Assert.NotNull(SceneObject.Find("API Wrapper"));
    }

    [Fact]
    public void A_start_scene_that_configures_another_frame_rate_gets_it()
    {
        using var app = new AppHarness();
        Palimpsest.Content.APIWrapper.HOST = ClosedPort.ApiUrl;
        app.Engine.Scenes.Register("Start at 30", scene =>
        {
            Palimpsest.Start.StartScene.Build(scene);
            SceneObject.Find("Init")!.GetComponent<Init>()!.FrameRate = 30;
        });
        app.Load("Start at 30");
        Assert.Equal(30, app.Engine.Application.TargetFrameRate);
    }

    [Fact]
    public void A_fader_without_an_animator_says_so_once_records_its_target_and_loads_nothing()
    {
        using var app = new AppHarness();
        app.Engine.Scenes.Register("Bare", _ =>
        {
            var fade = UiObject.Create("Fade", UiObject.CreateCanvas().SceneObject);
            fade.AddComponent<Fade>();
        });
        app.Load("Bare");
        app.Step();
        FaderOf().StartFadeIn();
        FaderOf().StartFadeOut(AppScenes.Visit);
        app.Step(120);

        Assert.Equal("Bare", app.Engine.Scenes.ActiveSceneName);
        Assert.Equal(AppScenes.Visit, FaderOf().sceneToLoad);
        Assert.Equal(["Scene contract broken: scene \"Bare\" has no Animator on \"Canvas/Fade\", where Fade expects one"],
            app.Engine.Log.Lines.Where(l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal)));
        Assert.Empty(app.Engine.Errors);
    }

    [Theory]
    [InlineData(AppScenes.Spheres)]
    [InlineData(AppScenes.Visit)]
    [InlineData(AppScenes.Vuforia)]
    public void With_back_to_home_set_the_back_button_returns_home_and_clears_the_flag(string scene)
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.SetValue(ref store.backToHome, true);
        app.Load(scene);
        app.Step();

        SceneObject.Find("Canvas/Back")!.GetComponent<Button>()!.Press();
        Assert.DoesNotContain("\"backToHome\":true", app.SavedRecord());
        Assert.True(app.Host.StepUntilScene(AppScenes.Home, 120));
        Assert.Contains(app.Engine.Log.Lines, l => l == "navigating ...");
    }

    [Fact]
    public void Without_back_to_home_the_back_button_goes_to_its_own_scene_and_leaves_the_record()
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        app.Load(AppScenes.Spheres);
        app.Step();
        var before = app.SavedRecord();

        SceneObject.Find("Canvas/Back")!.GetComponent<Button>()!.Press();
        Assert.True(app.Host.StepUntilScene(AppScenes.Vuforia, 120));
        Assert.Equal(before, app.SavedRecord());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_presses_the_back_button_unless_it_is_switched_off(bool interactable)
    {
        using var app = new AppHarness();
        _ = DataStore.Instance;
        app.Load(AppScenes.Visit);
        app.Step();
        SceneObject.Find("Canvas/Back")!.GetComponent<Button>()!.Interactable = interactable;
        var press = new Palimpsest.Platform.Input.RawInputFrame();
        press.KeysDown.Add(Palimpsest.Platform.Input.Key.Escape);
        press.KeysPressed.Add(Palimpsest.Platform.Input.Key.Escape);
        Palimpsest.Platform.Input.InputSystem.Of(app.Engine).Inject(press);
        Assert.Equal(interactable, app.Host.StepUntilScene(AppScenes.Home, 120));
    }

    [Fact]
    public void A_fader_that_delays_its_fade_in_stays_dark_until_asked()
    {
        using var app = new AppHarness();
        app.Engine.Scenes.Register("Dark", _ => FadeBuilder.Build(UiObject.CreateCanvas().SceneObject, delayFadeIn: true));
        app.Load("Dark");
        app.Step(60);
        Assert.Equal(1f, Darkness());

        FaderOf().StartFadeIn();
        app.Step(60);
        Assert.Equal(0f, Darkness());
    }

    [Fact]
    public void A_scene_fades_in_by_itself_on_its_first_frame()
    {
        using var app = new AppHarness();
        app.Load(AppScenes.Home);
        app.Step(60);
        Assert.Equal(0f, Darkness());
    }

    [Fact]
    public void A_second_fade_out_before_the_end_replaces_the_target()
    {
        using var app = new AppHarness();
        app.Load(AppScenes.Home);
        app.Step();
        FaderOf().StartFadeOut(AppScenes.Visit);
        app.Step(5);
        Assert.Equal(AppScenes.Home, app.Engine.Scenes.ActiveSceneName);
        FaderOf().StartFadeOut(AppScenes.Spheres);
        Assert.True(app.Host.StepUntilScene(AppScenes.Spheres, 120));
    }

    [Fact]
    public void Change_scene_loads_at_once()
    {
        using var app = new AppHarness();
        app.Engine.Scenes.Register("Menu", _ =>
        {
            var control = new SceneObject("Go");
            var button = control.AddComponent<Button>();
            var change = control.AddComponent<ChangeScene>();
            change.sceneName = AppScenes.Visit;
            button.OnClick.AddListener(change.LoadScene);
        });
        app.Load("Menu");
        app.Step();
        SceneObject.Find("Go")!.GetComponent<Button>()!.Press();
        app.Step();
        Assert.Equal(AppScenes.Visit, app.Engine.Scenes.ActiveSceneName);
    }
}
