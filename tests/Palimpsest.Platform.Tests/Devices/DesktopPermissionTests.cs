using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tests.Devices;

/// <summary>A desktop answers what it can without asking and asks the rest once; a phone asks until granted.</summary>
public class DesktopPermissionTests
{
    private static TestEngine Desktop(string? folder = null, bool keepFolder = false)
    {
        var t = new TestEngine(folder: folder, keepFolder: keepFolder);
        t.Engine.Devices().Permissions.Habit = PermissionHabit.Desktop;
        return t;
    }

    [Fact]
    public void The_location_is_answered_at_once_without_a_dialog_since_a_desktop_has_no_location_service()
    {
        using var t = Desktop();
        var devices = t.Engine.Devices();

        devices.Permissions.Request(PermissionService.FineLocation);
        Assert.Null(devices.Dialogs.Open);
        Assert.False(devices.Permissions.IsGranted(PermissionService.FineLocation));
        Assert.Contains(t.Engine.Log.Lines, l => l.StartsWith("Permission answered without asking: " + PermissionService.FineLocation, StringComparison.Ordinal));

        // granted from the command line or a script, it stays granted
        devices.Permissions.Set("location", true);
        devices.Permissions.Request(PermissionService.FineLocation);
        Assert.True(devices.Permissions.IsGranted(PermissionService.FineLocation));
        Assert.Null(devices.Dialogs.Open);
    }

    [Fact]
    public void Asked_for_again_a_refused_camera_is_named_as_refused_with_the_choice_to_allow_it_now()
    {
        using var t = Desktop();
        var permissions = t.Engine.Devices().Permissions;
        var dialogs = t.Engine.Devices().Dialogs;
        permissions.Prompts = name => new PermissionPrompt("App", "Use the camera?", "Allow", "Deny", Refused: "You refused the camera. Allow it now?");
        permissions.Request(PermissionService.Camera);
        dialogs.Answer(positive: false);

        permissions.Request(PermissionService.Camera);
        Assert.Equal("You refused the camera. Allow it now?", dialogs.Open?.Message);
        dialogs.Answer(positive: true);

        Assert.True(permissions.IsGranted(PermissionService.Camera));
        permissions.Request(PermissionService.Camera);
        Assert.Null(dialogs.Open);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_is_asked_once_and_the_answer_holds_in_the_next_run(bool granted)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-tests", Guid.NewGuid().ToString("N"));
        using (var first = Desktop(folder, keepFolder: true))
        {
            var devices = first.Engine.Devices();
            devices.Permissions.Request(PermissionService.Camera);
            Assert.NotNull(devices.Dialogs.Open);
            devices.Dialogs.Answer(positive: granted);

            devices.Permissions.Request(PermissionService.Camera);
            Assert.Null(devices.Dialogs.Open);
        }
        using var next = Desktop(folder);
        next.Engine.Devices().Permissions.Request(PermissionService.Camera);
        Assert.Null(next.Engine.Devices().Dialogs.Open);
        Assert.Equal(granted, next.Engine.Devices().Permissions.IsGranted(PermissionService.Camera));
        Assert.Equal(!granted, next.Engine.Devices().Permissions.IsRefused(PermissionService.Camera));
    }

    [Theory]
    [InlineData(PermissionService.Camera)]
    [InlineData(PermissionService.FineLocation)]
    public void A_phone_asks_again_after_a_refusal(string permission)
    {
        using var t = new TestEngine();
        var devices = t.Engine.Devices();
        Assert.Equal(PermissionHabit.Phone, devices.Permissions.Habit);
        devices.Permissions.Request(permission);
        devices.Dialogs.Answer(positive: false);

        devices.Permissions.Request(permission);
        Assert.NotNull(devices.Dialogs.Open);
    }

    [Fact]
    public void A_refused_camera_is_not_opened_and_the_ar_engine_says_why()
    {
        using var t = Desktop();
        var devices = t.Engine.Devices();
        var opened = 0;
        devices.Ar.UseBackend(() =>
        {
            opened++;
            return new ScriptedArBackend();
        });
        devices.Permissions.Set(PermissionService.Camera, false);

        devices.Ar.StartCamera();
        Assert.Equal(0, opened);
        Assert.Equal(ArBackendState.Failed, devices.Ar.CameraState);
        Assert.Equal(ArTrackingEngine.CameraRefused, devices.Ar.CameraFailure);

        devices.Permissions.Set(PermissionService.Camera, true);
        devices.Ar.StartCamera();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void The_device_the_run_stands_for_brings_its_habit()
    {
        using var t = new TestEngine();
        var devices = t.Engine.Devices();
        devices.UseSensors(new DesktopDevice());
        Assert.Equal(PermissionHabit.Desktop, devices.Permissions.Habit);
        devices.UseSensors(new SimulatedPhone());
        Assert.Equal(PermissionHabit.Phone, devices.Permissions.Habit);
    }
}
