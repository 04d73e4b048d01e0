using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Ar;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.App;

/// <summary>On the desktop the tour opens its groups without a location prompt, and the AR scene says why it shows no
/// picture when the camera was refused.</summary>
public class DesktopPermissionFlowTests
{
    [Theory]
    [InlineData(AppOptions.DesktopDevice, PermissionHabit.Desktop)]
    [InlineData(AppOptions.PhoneDevice, PermissionHabit.Phone)]
    public void The_device_of_the_run_decides_how_permissions_are_answered(string device, PermissionHabit habit)
    {
        var folder = AppHarness.NewFolder();
        using var engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            Device = device,
        }, logToConsole: false);
        Assert.Equal(habit, engine.Devices().Permissions.Habit);
    }

    [Fact]
    public void A_group_opened_from_homes_list_on_the_desktop_shows_no_location_prompt()
    {
        using var home = new HomeHarness(unlocked: ["C"]);
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);

        var entry = SceneObject.Find(Home.UnlockedPath + "/SidebarHome/List/Sphere Group C/Unlocked")!;
        Assert.True(entry.GetComponent<Button>()!.Press());
        Assert.Null(home.Devices.Dialogs.Open);
        Assert.True(home.StepUntilScene(AppScenes.Spheres));
        Assert.Null(home.Devices.Dialogs.Open);
        Assert.Null(SceneObject.Find("Dialogs/Prompt"));
    }

    [Fact]
    public void With_the_camera_refused_the_ar_scene_says_so_in_french_and_opens_no_camera()
    {
        var folder = AppHarness.NewFolder();
        // refused in an earlier run
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "permissions.json"), $"{{\"{PermissionService.Camera}\":false}}");

        using var ar = new VuforiaHarness(folder: folder);
        Assert.True(SceneObject.Find("Canvas/Notice")!.ActiveSelf);
        Assert.Equal(VuforiaScene.CameraRefusedMessage, SceneObject.Find("Canvas/Notice/Card/Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(0, ar.Backend.Starts);
    }

    [Fact]
    public void On_the_desktop_the_ar_entry_with_the_camera_refused_says_so_and_allowing_it_then_enters_ar()
    {
        using var home = new HomeHarness(seed: s => s.immersionPromptSeen = true);
        home.Devices.Permissions.Habit = PermissionHabit.Desktop;
        home.Devices.Permissions.Set(PermissionService.Camera, false);

        HomeHarness.ButtonAt(Home.SpheresButtonPath).Press();
        var notice = home.Devices.Dialogs.Open;
        Assert.NotNull(notice);
        Assert.Equal(PermissionPrompts.Refused(PermissionService.Camera), notice.Message);
        Assert.Equal((PermissionPrompts.Allow, PermissionPrompts.Deny), (notice.Positive.Caption, notice.Neutral!.Caption));

        home.Devices.Dialogs.Answer(positive: true);
        Assert.True(home.StepUntilScene(AppScenes.Vuforia));
    }
}
