using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;
using Palimpsest.Start;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.App;

/// <summary>A kiosk runs the tour all day: once a scene is left, nothing longer-lived may still hold any part of it.</summary>
public class LeftScenesTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [Fact]
    public void After_going_through_every_scene_twice_no_component_of_a_left_scene_is_still_reachable()
    {
        var folder = SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        var watch = app.Engine.Scenes.WatchLeftScenes();
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.sphereGroupID = "A";
        store.visitData = DLCManager.LoadDLCData()!["visits"][1];

        for (var round = 0; round < 2; round++)
        {
            foreach (var scene in new[] { AppScenes.Home, AppScenes.Visit, AppScenes.Home, AppScenes.Spheres, AppScenes.Home, AppScenes.Vuforia })
            {
                app.Load(scene);
                app.Step(30);
                if (scene == AppScenes.Spheres) LookAtAMarker(app);
            }
        }
        // the AR engine's one-time initialisation calls back whoever registered, long after they were left
        app.Engine.Devices().Ar.StartInitialization();
        app.Step(30);
        app.Load(GalleryScene.Name);
        app.Step(2);

        var survivors = watch.Survivors();
        Assert.True(survivors.Count == 0, survivors.Count + " survive:\n" + string.Join("\n", survivors.Take(400)));
        Assert.Empty(app.Engine.Errors);
    }

    /// <summary>Leaves the Spheres scene with a marker in the line of sight, so that the focus ray holds an object.</summary>
    private static void LookAtAMarker(AppHarness app)
    {
        var group = SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<SphereGroup>()!;
        var camera = Camera.MainOf(app.Engine)!.Transform;
        camera.LookAt(group.markers[0].Transform.Position);
        app.Step();
        Assert.Same(group.markers[0], FocusOn.focusedObject);
    }
}
