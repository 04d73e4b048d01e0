using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Tests.HomeScreen;

public class HomeFlowTests
{
    private const string ArEntry = Home.SpheresButtonPath;

    [Theory]
    [InlineData(new string[0], "0")]
    [InlineData(new[] { "A", "C" }, "2")]
    [InlineData(new[] { "A", "B", "C", "D", "E", "F" }, "6")]
    public void The_counter_shows_how_many_groups_are_unlocked(string[] unlocked, string expected)
    {
        using var home = new HomeHarness(unlocked: unlocked);
        Assert.Equal(expected, SceneObject.Find(Home.CounterPath)!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Opening_home_hides_the_panel_resets_the_way_back_and_asks_for_nothing()
    {
        using var home = new HomeHarness(seed: s => s.backToHome = true);
        home.Step(10);

        Assert.False(SceneObject.Find(Home.UnlockedPath)!.ActiveSelf);
        Assert.False(home.Store.backToHome);
        Assert.DoesNotContain("\"backToHome\":true", home.App.SavedRecord());
        Assert.Null(home.Devices.Dialogs.Open);
        Assert.DoesNotContain(home.Engine.Log.Lines, l => l.StartsWith("Permission requested", StringComparison.Ordinal));
        Assert.Equal([("screen", "Home"), ("screen", "Carousel")], home.Analytics());
    }

    [Fact]
    public void Opening_home_releases_the_assets_that_nothing_uses_any_more()
    {
        Palimpsest.Platform.Rendering.Material? leftOver = null;
        using var home = new HomeHarness(before: () => leftOver = new Palimpsest.Platform.Rendering.Material(
            Palimpsest.Platform.Rendering.Material.Standard, "Left over"));

        Assert.True(leftOver!.IsDestroyed);
        Assert.False(home.Carousel.assets[0]!.IsDestroyed);
    }

    [Fact]
    public void Every_notice_confirms_through_one_shared_handler()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(ArEntry).Press();
        var first = home.Devices.Dialogs.Open!.Positive.Handler!;
        home.Devices.Dialogs.Answer(positive: false);
        home.Store.SetValue(ref home.Store.immersionPromptSeen, false);
        HomeHarness.ButtonAt(ArEntry).Press();
        var second = home.Devices.Dialogs.Open!.Positive.Handler!;

        Assert.Same(ImmersionPromptConfirm.Instance, first.Target);
        Assert.Same(first.Target, second.Target);
    }

    [Fact]
    public void The_notice_shows_once_and_a_second_tap_with_the_camera_granted_goes_straight_into_ar()
    {
        using var home = new HomeHarness();
        home.Devices.Permissions.Set(PermissionService.Camera, true);

        HomeHarness.ButtonAt(ArEntry).Press();
        var notice = home.Devices.Dialogs.Open!;
        Assert.Equal(Home.PromptTitle, notice.Title);
        Assert.Equal(Home.PromptMessage, notice.Message);
        Assert.Equal(("J'y suis", "Annuler"), (notice.Positive.Caption, notice.Neutral!.Caption));
        Assert.True(home.Store.immersionPromptSeen);
        Assert.Contains("\"immersionPromptSeen\":true", home.App.SavedRecord());

        home.Devices.Dialogs.Answer(positive: false);
        home.Step(30);
        Assert.Equal(AppScenes.Home, home.SceneName);

        HomeHarness.ButtonAt(ArEntry).Press();
        Assert.Null(home.Devices.Dialogs.Open);
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
        Assert.Equal(1, home.Devices.Ar.InitializationStarts);
    }

    [Fact]
    public void Confirming_without_the_camera_asks_for_it_and_the_grant_enters_ar_when_focus_returns()
    {
        using var home = new HomeHarness();
        HomeHarness.ButtonAt(ArEntry).Press();
        home.Devices.Dialogs.Answer(positive: true);

        var prompt = home.Devices.Dialogs.Open!;
        Assert.Equal(PermissionPrompts.Message(PermissionService.Camera), prompt.Message);
        home.Step();
        Assert.False(home.Engine.Application.HasFocus);
        home.Step(30);
        Assert.Equal(AppScenes.Home, home.SceneName);

        home.Devices.Dialogs.Answer(positive: true);
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
        Assert.True(home.Devices.Permissions.IsGranted(PermissionService.Camera));
    }

    [Fact]
    public void A_refused_camera_leaves_the_user_on_home_and_the_next_tap_asks_again()
    {
        using var home = new HomeHarness(seed: s => s.immersionPromptSeen = true);
        home.Devices.Permissions.Habit = PermissionHabit.Phone; // a desktop asks once
        HomeHarness.ButtonAt(ArEntry).Press();
        Assert.Equal(PermissionPrompts.Message(PermissionService.Camera), home.Devices.Dialogs.Open!.Message);

        home.Devices.Dialogs.Answer(positive: false);
        home.Step(40);
        Assert.Equal(AppScenes.Home, home.SceneName);
        Assert.False(home.Home.cameraPermission);

        HomeHarness.ButtonAt(ArEntry).Press();
        Assert.NotNull(home.Devices.Dialogs.Open);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void Regaining_focus_enters_ar_only_when_the_camera_became_granted(bool? before, bool grantedNow, bool entersAr)
    {
        using var home = new HomeHarness();
        home.Home.cameraPermission = before;
        home.Devices.Permissions.Set(PermissionService.Camera, grantedNow);
        home.Engine.SetFocus(false);
        home.Step(5);
        Assert.Equal(before, home.Home.cameraPermission);
        home.Engine.SetFocus(true);
        home.Step();

        Assert.Equal(grantedNow, home.Home.cameraPermission);
        home.Step(40);
        Assert.Equal(entersAr ? AppScenes.Vuforia : AppScenes.Home, home.SceneName);
    }

    [Fact]
    public void Losing_focus_never_changes_scene()
    {
        using var home = new HomeHarness();
        home.Devices.Permissions.Set(PermissionService.Camera, true);
        home.Engine.SetFocus(false);
        home.Step(40);
        Assert.Equal(AppScenes.Home, home.SceneName);
        Assert.Null(home.Home.cameraPermission);
    }

    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    public void The_ar_entry_and_the_focus_path_start_the_tracking_engine_only_when_it_is_not_initialised(bool initialised, bool byFocus, int starts)
    {
        using var home = new HomeHarness(seed: s => s.immersionPromptSeen = true);
        home.Store.SetValue(ref home.Store.vuforiaInitialized, initialised);
        home.Devices.Permissions.Set(PermissionService.Camera, true);
        if (byFocus)
        {
            home.Engine.SetFocus(false);
            home.Step();
            home.Engine.SetFocus(true);
            home.Step();
        }
        else HomeHarness.ButtonAt(ArEntry).Press();

        Assert.Equal(starts, home.Devices.Ar.InitializationStarts);
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_confirm_button_starts_the_tracking_engine_whether_or_not_it_is_initialised(bool initialised)
    {
        using var home = new HomeHarness();
        home.Store.SetValue(ref home.Store.vuforiaInitialized, initialised);
        home.Devices.Permissions.Set(PermissionService.Camera, true);
        HomeHarness.ButtonAt(ArEntry).Press();
        Assert.Equal(0, home.Devices.Ar.InitializationStarts);

        home.Devices.Dialogs.Answer(positive: true);

        Assert.Equal(1, home.Devices.Ar.InitializationStarts);
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
    }

    [Fact]
    public void The_tracking_engines_callback_records_that_it_is_initialised()
    {
        using var home = new HomeHarness(seed: s => s.immersionPromptSeen = true);
        home.Devices.Permissions.Set(PermissionService.Camera, true);
        Assert.False(home.Store.vuforiaInitialized);

        HomeHarness.ButtonAt(ArEntry).Press();
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
        Assert.True(home.App.Host.StepUntil(() => home.Devices.Ar.IsInitialized, 120));

        Assert.True(home.Store.vuforiaInitialized);
        Assert.Contains("\"vuforiaInitialized\":true", home.App.SavedRecord());
    }

    [Fact]
    public void The_side_panel_opens_and_closes_with_its_timelines_and_a_tap_during_one_is_ignored()
    {
        using var home = new HomeHarness();
        var panel = SceneObject.Find(Home.UnlockedPath)!;
        var open = HomeHarness.ButtonAt(Home.SidebarButtonPath);

        open.Press();
        Assert.True(home.Home.animating);
        home.StepSeconds(SidePanel.OpenSeconds);
        Assert.False(home.Home.animating);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, ((RectTransform)panel.Transform.Find("SidebarHome")!).AnchoredPosition.X, 3);

        HomeHarness.ButtonAt(Home.UnlockedPath + "/SidebarHome/Close").Press();
        home.Step(3);
        open.Press();
        home.Step(3);
        Assert.True(home.Home.animating);
        home.StepSeconds(SidePanel.CloseSeconds);
        Assert.False(panel.ActiveSelf);
        Assert.False(home.Home.animating);

        open.Press();
        home.StepSeconds(SidePanel.OpenSeconds);
        Assert.True(panel.ActiveSelf);

        HomeHarness.ButtonAt(Home.UnlockedPath + "/Backdrop").Press();
        home.StepSeconds(SidePanel.CloseSeconds);
        Assert.False(panel.ActiveSelf);
    }
}
