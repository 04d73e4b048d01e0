using Palimpsest.App;
using Palimpsest.Authoring;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Spheres;

namespace Palimpsest.Tests.Authoring;

/// <summary>The overlay as a part of the Spheres scene: what it shows, what it lets through, when its key acts.</summary>
public sealed class AuthorOverlayTests
{
    private static AuthorRun Open(Action<AuthorRun>? also = null) => new(AppHarness.NewFolder(), AppScenes.Spheres, run =>
    {
        SpheresFixture.ThreePeriods(run.ContentFolder);
        run.Store.sphereGroupID = "A";
        also?.Invoke(run);
    });

    private static SceneObject Part(string name) => SceneObject.Find(AuthorOverlayBuilder.Path + "/" + name)!;

    [Fact]
    public void The_overlay_names_its_key_lies_under_the_fader_and_lets_the_pointer_through()
    {
        using var run = Open(r => AuthorMode.Install(r.Engine)); // a second install adds nothing
        Assert.Single(run.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<AuthorOverlay>()));
        Assert.Equal(AuthorOverlayBuilder.Title, Part("Title").GetComponent<Text>()!.Value);
        Assert.Equal(AuthorOverlay.KeyHint, Part("Key").GetComponent<Text>()!.Value);
        Assert.StartsWith("M : ", AuthorOverlay.KeyHint);
        var panel = SceneObject.Find(AuthorOverlayBuilder.Path)!.Transform;
        Assert.True(panel.SiblingIndex < SceneObject.Find(SceneFader.Path)!.Transform.SiblingIndex, "the overlay covers the fader");

        var rect = ((RectTransform)panel).ScreenRect;
        foreach (var at in new[] { rect.Center, new Vector2(rect.X + 3f, rect.Center.Y), new Vector2(rect.Center.X, rect.Y + rect.Height - 20f) })
            Assert.Null(UiEventSystem.Of(run.Engine).HitTest(at));
    }

    [Fact]
    public void A_pointer_outside_the_window_reads_nothing_and_the_key_copies_nothing()
    {
        using var run = Open();
        InputSystem.Of(run.Engine).Inject(new RawInputFrame { MousePosition = new Vector2(640f, 300f), MouseInWindow = false });
        run.Step(2);
        Assert.Null(run.Overlay!.Place);
        Assert.Equal(AuthorOverlay.OutsideMessage, Part("Reading").GetComponent<Text>()!.Value);
        Assert.Equal("", Part("Coordinates").GetComponent<Text>()!.Value);
        run.Press(AuthorOverlay.CopyKey);
        Assert.Equal(AuthorOverlay.NothingToCopyMessage, run.Overlay.Status);
        Assert.Equal(AuthorOverlay.ErrorColor, Part("Status").GetComponent<Text>()!.Color);
        Assert.Null(run.Clipboard);
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("dialog open")]
    public void The_key_does_nothing_while_the_window_has_no_focus_or_a_dialog_is_open(string situation)
    {
        using var run = Open();
        run.PointAt(new Vector2(640f, 300f));
        Assert.NotNull(run.Overlay!.Place);
        if (situation == "focus lost") run.Engine.SetFocus(false);
        else run.Engine.Devices().Dialogs.Show(new DialogRequest { Title = "Test", Message = "Ouvert", Positive = new DialogButton("OK") });
        run.Step();
        run.Press(AuthorOverlay.CopyKey);
        Assert.Null(run.Overlay.Status);
        Assert.Null(run.Clipboard);
        Assert.False(File.Exists(run.JournalPath));
    }

    [Fact]
    public void A_copy_confirms_in_its_colour_and_the_sphere_entry_leaves_the_texts_empty()
    {
        using var run = Open();
        run.PointAt(new Vector2(640f, 300f));
        run.Press(AuthorOverlay.CopyKey);
        Assert.Equal(AuthorOverlay.CopiedColor, Part("Status").GetComponent<Text>()!.Color);
        var entry = Palimpsest.Platform.Json.JsonNode.Parse(run.Clipboard!);
        Assert.Equal(("", ""), (entry["heading"].Text, entry["description"].Text));
    }
}
