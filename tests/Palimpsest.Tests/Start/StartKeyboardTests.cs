using Palimpsest.App;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Web;
using Palimpsest.Start;
using Palimpsest.Tests.Content;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Start;

/// <summary>The Start screen's buttons by keyboard: Enter presses the focused one (the default at first), Tab and the arrows
/// move between the buttons shown, Escape is "Plus tard" where it is offered.</summary>
public class StartKeyboardTests : IAsyncLifetime
{
    // the app's own limits: no test here waits on a stalled transfer, and a short one fails downloads on a busy machine
    private static readonly WebOptions Web = WebOptions.Default;
    private TestPack pack = null!;
    private ContentRun run = null!;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Small(1, withVisit: false));
        run = new ContentRun(pack.BaseUrl, web: Web);
    }

    public async Task DisposeAsync()
    {
        run.Dispose();
        await pack.DisposeAsync();
    }

    private void Press(params Key[] keys)
    {
        var frame = new RawInputFrame();
        foreach (var key in keys)
        {
            frame.KeysDown.Add(key);
            frame.KeysPressed.Add(key);
        }
        InputSystem.Of(run.App.Engine).Inject(frame);
        run.App.Step(2);
    }

    private static string Fading() => SceneObject.Find(SceneFader.Path)!.GetComponent<Fade>()!.sceneToLoad ?? "";

    private static string Focused() =>
        SceneObject.Find("Canvas/Loader/Buttons")!.GetComponent<StartKeys>()!.Focused?.SceneObject.Name ?? "";

    /// <summary>A first download done, then a raised sphere: the offer comes with "Plus tard".</summary>
    private void OfferWithLater()
    {
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no first offer");
        ContentRun.Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "the first download did not reach Home");
        var raised = ManifestFixture.Small(1, withVisit: false, changed: 2);
        pack.WriteManifest(raised);
        run.Relaunch();
        Assert.True(run.StepUntil(() => Shown(LaterButton)), "no offer with later");
        run.App.Step(60);
    }

    [Fact]
    public void Enter_presses_the_download_button_focused_from_the_start()
    {
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        run.App.Step(60);
        Assert.Equal("Download", Focused());

        Press(Key.Enter);
        Assert.Equal(DLCManager.DownloadingMessage, Message);
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }

    [Theory]
    [InlineData(Key.Tab, "Later")]
    [InlineData(Key.Right, "Later")]
    [InlineData(Key.Down, "Later")]
    [InlineData(Key.Left, "Later")]
    public void Tab_and_the_arrows_move_between_the_shown_buttons_and_enter_presses_the_one_focused(Key key, string focused)
    {
        OfferWithLater();
        Assert.Equal("Download", Focused());

        Press(key);
        Assert.Equal(focused, Focused());
        Press(key);
        Assert.Equal("Download", Focused()); // two shown buttons: round again

        Press(key);
        Press(Key.Enter);
        Assert.Equal(AppScenes.Home, Fading());
    }

    [Fact]
    public void Shift_tab_moves_back()
    {
        OfferWithLater();
        Press(Key.LeftShift, Key.Tab);
        Assert.Equal("Later", Focused());
    }

    [Fact]
    public void Escape_is_later_where_it_is_offered_and_nothing_where_it_is_not()
    {
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)));
        run.App.Step(60);
        Press(Key.Escape);
        Assert.Equal("", Fading());
        Assert.True(Shown(DownloadButton));
        run.Dispose();

        run = new ContentRun(pack.BaseUrl, web: Web);
        OfferWithLater();
        Press(Key.Escape);
        Assert.Equal(AppScenes.Home, Fading());
        Assert.True(run.StepUntilScene(AppScenes.Home));
    }

    [Fact]
    public void After_a_failure_the_retry_button_is_focused_and_enter_asks_again()
    {
        run.Host = ClosedPort.ApiUrl;
        run.Start();
        Assert.True(run.StepUntil(() => Shown(RetryButton)));
        run.App.Step(60);
        Assert.Equal("Retry", Focused());

        Press(Key.Enter);
        Assert.False(Shown(RetryButton));
    }
}
