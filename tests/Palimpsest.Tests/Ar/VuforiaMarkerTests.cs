using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Tests.Spheres;

namespace Palimpsest.Tests.Ar;

public class VuforiaMarkerTests
{
    /// <summary>Group "C" of one period, for a run that goes on to the Spheres scene.</summary>
    private static void GroupC(string folder) => SpheresFixture.WriteManifest(folder, SpheresFixture.Group("C",
        SpheresFixture.Sphere(folder, "C", "1780", true, SpheresFixture.Marker("Eglise", -1.5f, 0f, 4.2f))));

    private static Fade Fader => SceneObject.Find(SceneFader.Path)!.GetComponent<Fade>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pressing_a_marker_asks_for_the_location_only_when_missing_and_fades_to_spheres_at_once(bool granted)
    {
        using var ar = new VuforiaHarness();
        ar.Engine.Devices().Permissions.Habit = PermissionHabit.Phone; // a desktop answers the location without a prompt
        ar.Engine.Devices().Permissions.Set(PermissionService.FineLocation, granted);
        ar.Track("Cible Place C");
        ar.Step();

        VuforiaHarness.Marker("C").GetComponent<VuforiaMarker>()!.OnMouseDown();
        Assert.Equal(AppScenes.Spheres, Fader.sceneToLoad);
        Assert.Equal("C", ar.Store.sphereGroupID);
        Assert.Equal("C", SavedGroup(ar));
        ar.Step(2);
        Assert.Equal(!granted, SceneObject.Find("Dialogs/Prompt") is { ActiveInHierarchy: true });

        // Nobody answers the request: the fade goes on and Spheres opens.
        Assert.True(ar.StepUntilScene(AppScenes.Spheres));
        Assert.False(ar.Store.backToHome);
    }

    [Fact]
    public void A_marker_with_no_group_set_opens_group_a()
    {
        VuforiaMarker? plain = null;
        using var ar = new VuforiaHarness(beforeFirstFrame: () =>
            plain = new SceneObject("Plain Marker").AddComponent<VuforiaMarker>());
        ar.Engine.Devices().Permissions.Set(PermissionService.FineLocation, true);
        plain!.OnMouseDown();
        Assert.Equal("A", ar.Store.sphereGroupID);
        Assert.True(ar.StepUntilScene(AppScenes.Spheres));
    }

    [Fact]
    public void A_group_opened_from_a_marker_reports_from_vuforia_and_its_back_button_returns_to_the_ar_scene()
    {
        using var ar = new VuforiaHarness(content: GroupC);
        ar.Engine.Devices().Permissions.Set(PermissionService.FineLocation, true);
        ar.Track("Cible Place C");
        ar.Step();
        ar.ClickMarker("C");
        Assert.True(ar.StepUntilScene(AppScenes.Spheres));
        ar.Step(30);

        var visit = Assert.Single(ar.Analytics(), a => a.Kind == "screen" && a.Name == "Spheres");
        Assert.Equal("Vuforia", visit.Data["From"]);
        Assert.Equal("C", visit.Data["Sphere"]);

        SceneObject.Find("Canvas/Back")!.GetComponent<Palimpsest.Platform.UI.Button>()!.Press();
        Assert.True(ar.StepUntilScene(AppScenes.Vuforia));
        Assert.False(ar.Store.backToHome);
        // Back in the AR scene, the camera runs again and the group stays unlocked without a second event.
        ar.Step(5);
        Assert.Equal(2, ar.Backend.Starts);
        Assert.Single(ar.Events(), e => e.Name == TrackableManager.UnlockedEvent);
        Assert.True(VuforiaHarness.Marker("C").ActiveInHierarchy);
    }

    private static string? SavedGroup(VuforiaHarness ar) =>
        Palimpsest.Platform.Json.JsonNode.Parse(ar.App.SavedRecord())["sphereGroupID"].Text;
}
