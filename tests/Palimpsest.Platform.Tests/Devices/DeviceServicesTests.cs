using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Devices;

public class DeviceServicesTests
{
    private sealed class FocusWatcher : Component
    {
        public List<bool> Changes { get; } = new();
        protected override void OnFocusChanged(bool hasFocus) => Changes.Add(hasFocus);
    }

    [Fact]
    public void A_permission_request_prompts_takes_the_focus_and_gives_it_back_when_answered()
    {
        using var t = new TestEngine();
        var watcher = new SceneObject("W").AddComponent<FocusWatcher>();
        var devices = t.Engine.Devices();

        devices.Permissions.Prompts = name => new PermissionPrompt("Visite", "Caméra pour " + name, "Oui", "Non");
        devices.Permissions.Request("camera");
        var open = devices.Dialogs.Open!;
        Assert.Equal(("Visite", "Caméra pour " + PermissionService.Camera), (open.Title, open.Message));
        Assert.Equal(("Oui", "Non"), (open.Positive.Caption, open.Neutral!.Caption));
        Assert.True(open.TakesFocus);
        t.Step();
        Assert.Equal([false], watcher.Changes);

        devices.Dialogs.Answer(positive: true);
        t.Step();
        Assert.Equal([false, true], watcher.Changes);
        Assert.True(devices.Permissions.IsGranted(PermissionService.Camera));
        Assert.Null(devices.Dialogs.Open);
    }

    [Fact]
    public void Without_words_from_the_application_the_prompt_names_the_permission_and_its_buttons_still_answer()
    {
        using var t = new TestEngine();
        var devices = t.Engine.Devices();

        devices.Permissions.Request(PermissionService.FineLocation);
        var open = devices.Dialogs.Open!;
        Assert.Equal((PermissionService.FineLocation, PermissionService.FineLocation), (open.Title, open.Message));
        Assert.Equal(("OK", "Cancel"), (open.Positive.Caption, open.Neutral!.Caption));
        devices.Dialogs.Answer(positive: false);

        Assert.False(devices.Permissions.IsGranted(PermissionService.FineLocation));
    }

    [Theory]
    [InlineData("camera", PermissionService.Camera)]
    [InlineData("Location", PermissionService.FineLocation)]
    [InlineData("microphone", PermissionService.Microphone)]
    [InlineData("audio", PermissionService.Microphone)]
    [InlineData("android.permission.BLUETOOTH", "android.permission.BLUETOOTH")]
    public void Short_names_stand_for_the_full_permission_names(string shortName, string permission)
    {
        using var t = new TestEngine();
        var permissions = t.Engine.Devices().Permissions;
        permissions.Set(shortName, true);
        Assert.True(permissions.IsGranted(permission));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[true]")]
    public void Unreadable_saved_answers_are_logged_and_every_permission_is_asked_again(string saved)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        File.WriteAllText(Path.Combine(folder, "data", "permissions.json"), saved);
        using var t = new TestEngine(folder: folder);
        var devices = t.Engine.Devices();

        Assert.Contains(t.Engine.Log.Lines, l => l.Contains("could not be read; every permission is asked again", StringComparison.Ordinal));
        devices.Permissions.Request(PermissionService.Camera);
        Assert.NotNull(devices.Dialogs.Open);
    }

    [Fact]
    public void Answers_persist_across_runs_and_a_granted_permission_is_not_asked_again()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-tests", Guid.NewGuid().ToString("N"));
        using (var first = new TestEngine(folder: folder, keepFolder: true))
        {
            first.Engine.Devices().Permissions.Set("camera", true);
            first.Engine.Devices().Permissions.Set("location", false);
        }
        using var second = new TestEngine(folder: folder);
        var devices = second.Engine.Devices();
        Assert.True(devices.Permissions.IsGranted(PermissionService.Camera));
        Assert.False(devices.Permissions.IsGranted(PermissionService.FineLocation));
        devices.Permissions.Request(PermissionService.Camera);
        Assert.Null(devices.Dialogs.Open);
        devices.Permissions.Request(PermissionService.FineLocation);
        Assert.NotNull(devices.Dialogs.Open);
    }

    [Fact]
    public void Dialogs_show_one_at_a_time_and_the_neutral_button_may_have_no_handler()
    {
        using var t = new TestEngine();
        var dialogs = t.Engine.Devices().Dialogs;
        var confirmed = 0;
        dialogs.Show(new DialogRequest { Title = "Information", Message = "un", Positive = new DialogButton("J'y suis", () => confirmed++), Neutral = new DialogButton("Annuler") });
        dialogs.Show(new DialogRequest { Title = "Information", Message = "deux", Positive = new DialogButton("J'y suis", () => confirmed++) });
        Assert.Equal("un", dialogs.Open!.Message);
        dialogs.Answer(positive: false);
        Assert.Equal("deux", dialogs.Open!.Message);
        dialogs.Answer(positive: true);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void The_ar_engine_reports_its_initialisation_a_moment_later_on_the_main_thread()
    {
        using var t = new TestEngine();
        var ar = t.Engine.Devices().Ar;
        var calls = 0;
        ar.RegisterInitializedCallback(() => calls++);
        ar.StartInitialization();
        t.Step();
        Assert.Equal(0, calls);
        Assert.True(t.Host.StepUntil(() => calls == 1, 60));
        t.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_disposed_initialisation_callback_is_not_called_and_the_others_still_are()
    {
        using var t = new TestEngine();
        var ar = t.Engine.Devices().Ar;
        var calls = new List<string>();
        var left = ar.RegisterInitializedCallback(() => calls.Add("left"));
        ar.RegisterInitializedCallback(() => calls.Add("current"));
        left.Dispose();
        left.Dispose();
        ar.StartInitialization();
        Assert.True(t.Host.StepUntil(() => calls.Count > 0, 60));
        Assert.Equal(["current"], calls);
    }

    [Fact]
    public void Analytics_writes_one_json_object_a_line()
    {
        using var t = new TestEngine();
        var analytics = t.Engine.Devices().Analytics;
        analytics.ScreenVisit("Home");
        analytics.Event("sphere_marker_focused", new Dictionary<string, string> { ["Marker"] = "Fontaine" });
        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(2, lines.Length);
        var first = JsonNode.Parse(lines[0]);
        Assert.Equal("screen", first["kind"].Text);
        Assert.Equal("Home", first["name"].Text);
        Assert.Equal(0, first["data"].Count);
        var second = JsonNode.Parse(lines[1]);
        Assert.Equal("event", second["kind"].Text);
        Assert.Equal("Fontaine", second["data"]["Marker"].Text);
    }
}
