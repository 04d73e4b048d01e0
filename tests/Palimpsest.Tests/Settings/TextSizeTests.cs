using Palimpsest.App;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.UI;
using Palimpsest.Settings;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Settings;

/// <summary>Ctrl with +, − and 0 sets the size of every text of the run, saved for the next ones.</summary>
public sealed class TextSizeTests
{
    private static void Chord(Palimpsest.Platform.Hosting.Engine engine, Action step, Key modifier, Key key)
    {
        var input = InputSystem.Of(engine);
        var down = new RawInputFrame { MousePosition = new Vector2(640f, 400f) };
        down.KeysDown.Add(modifier);
        down.KeysDown.Add(key);
        down.KeysPressed.Add(key);
        input.Inject(down);
        input.Inject(new RawInputFrame { MousePosition = new Vector2(640f, 400f) });
        while (input.PendingInjectedFrames > 0) step();
    }

    [Theory]
    [InlineData(100, Key.LeftControl, Key.Equal, 125)]
    [InlineData(100, Key.RightControl, Key.KeypadAdd, 125)]
    [InlineData(175, Key.LeftControl, Key.Equal, 200)]
    [InlineData(200, Key.LeftControl, Key.Equal, 200)]
    [InlineData(110, Key.LeftControl, Key.Equal, 125)]
    [InlineData(150, Key.LeftControl, Key.Minus, 125)]
    [InlineData(110, Key.LeftControl, Key.Minus, 100)]
    [InlineData(140, Key.RightControl, Key.KeypadSubtract, 125)]
    [InlineData(100, Key.LeftControl, Key.Minus, 100)]
    [InlineData(175, Key.LeftControl, Key.D0, 100)]
    [InlineData(150, Key.LeftShift, Key.Equal, 150)]
    [InlineData(150, Key.LeftAlt, Key.D0, 150)]
    public void Ctrl_and_a_key_step_the_text_size_and_save_it(int before, Key modifier, Key key, int after)
    {
        var folder = AppHarness.NewFolder();
        SettingsFile.Save(Path.Combine(folder, "data"), VisitorSettings.Default with { TextPercent = before });
        using var app = new AppHarness(folder);
        app.Load(GalleryScene.Name);
        app.Step(2);
        Assert.Equal(before / 100f, TextScale.Of(app.Engine).Factor, 4);

        Chord(app.Engine, () => app.Step(), modifier, key);

        Assert.Equal(after, SettingsStore.Of(app.Engine).Current.TextPercent);
        Assert.Equal(after / 100f, TextScale.Of(app.Engine).Factor, 4);
        Assert.Equal(after, SettingsFile.Load(app.DataDir, out _).TextPercent);
    }

    [Fact]
    public void A_change_from_anywhere_reaches_the_labels_at_once()
    {
        using var app = new AppHarness();
        app.Load(GalleryScene.Name);
        app.Step(2);

        SettingsStore.Of(app.Engine).Change(s => s with { TextPercent = 175 });

        Assert.Equal(1.75f, TextScale.Of(app.Engine).Factor, 4);
    }

    [Fact]
    public void With_Ctrl_plus_and_minus_size_the_text_and_leave_the_panorama_s_field_of_view()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var camera = Camera.MainOf(scene.Engine)!;
        var start = camera.FieldOfView;

        Chord(scene.Engine, () => scene.Step(), Key.LeftControl, Key.Equal);
        Chord(scene.Engine, () => scene.Step(), Key.RightControl, Key.KeypadAdd);
        Assert.Equal(start, camera.FieldOfView);
        Assert.Equal(150, SettingsStore.Of(scene.Engine).Current.TextPercent);

        Chord(scene.Engine, () => scene.Step(), Key.LeftControl, Key.Minus);
        Assert.Equal(start, camera.FieldOfView);
        Assert.Equal(125, SettingsStore.Of(scene.Engine).Current.TextPercent);

        // on their own the keys zoom, as before
        Chord(scene.Engine, () => scene.Step(), Key.LeftShift, Key.Equal);
        Assert.Equal(start - Palimpsest.Spheres.SpheresShortcuts.ZoomStep, camera.FieldOfView);
        Assert.Equal(125, SettingsStore.Of(scene.Engine).Current.TextPercent);
    }

    [Fact]
    public void With_Ctrl_plus_and_minus_leave_the_visit_s_zoom_alone()
    {
        using var visit = VisitHarness.ThreeMarkers();
        var framing = Camera.MainOf(visit.Engine)!.SceneObject.GetComponent<Palimpsest.Visits.VisitCamera>()!;
        var zoom = framing.zoom;

        Chord(visit.Engine, () => visit.Step(), Key.LeftControl, Key.Equal);
        Chord(visit.Engine, () => visit.Step(), Key.LeftControl, Key.Minus);
        Chord(visit.Engine, () => visit.Step(), Key.LeftControl, Key.Minus);

        Assert.Equal(zoom, framing.zoom);
        Assert.Equal(100, SettingsStore.Of(visit.Engine).Current.TextPercent);
        Assert.Equal(1f, TextScale.Of(visit.Engine).Factor);
    }
}
