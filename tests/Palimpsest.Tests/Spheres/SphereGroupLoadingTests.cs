using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Rendering;
using Palimpsest.Spheres;
using Palimpsest.Start;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.HomeScreen;
using Palimpsest.Tests.Visits;
using static Palimpsest.Tests.Spheres.SpheresFixture;

namespace Palimpsest.Tests.Spheres;

/// <summary>The panoramas decoded on worker threads: what the spheres show once they are in, and leaving before they are.</summary>
public class SphereGroupLoadingTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [Fact]
    public void The_spheres_stand_at_once_and_take_their_panoramas_in_order_with_each_failure_logged_in_sphere_order()
    {
        bool? appliedBeforeFirstFrame = null;
        var namesBeforeFirstFrame = new List<string>();
        using var scene = new SpheresHarness(folder =>
        {
            var undecodable = Sphere(folder, "A", "1700", false);
            Directory.CreateDirectory(folder + "/SphereGroups/A/Spheres");
            File.WriteAllText(folder + "/SphereGroups/A/Spheres/1700.png", "not a picture");
            WriteManifest(folder, Group("A", undecodable, Sphere(folder, "A", "1780", false), Sphere(folder, "A", "1860", true),
                Sphere(folder, "A", "1914", true)));
            VisitContent.WritePicture(folder + "/SphereGroups/A/Spheres/1914.png", 32, 16);
        }, beforeFirstFrame: () =>
        {
            var group = Palimpsest.Platform.Scenes.SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<SphereGroup>()!;
            appliedBeforeFirstFrame = group.TexturesApplied;
            namesBeforeFirstFrame.AddRange(group.spheres.Select(s => s.Name));
        });
        var spheres = scene.Group.spheres;

        Assert.False(appliedBeforeFirstFrame);
        Assert.Equal(["1700", "1780", "1860", "1914"], namesBeforeFirstFrame);
        Assert.True(scene.Group.TexturesApplied);
        var lines = scene.Log.Where(l => l == SphereGroup.MissingTextureLine || l.StartsWith("Could not", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Could not decode image: /SphereGroups/A/Spheres/1700.png", SphereGroup.MissingTextureLine], lines);
        Assert.Equal([(64, 32), (32, 16)], scene.Group.textures.Select(t => (t.Width, t.Height)));
        Assert.Null(spheres[0].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Null(spheres[1].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Same(scene.Group.textures[0], spheres[2].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Same(scene.Group.textures[1], spheres[3].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal(Material.SpritesDiffuse, spheres[3].GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName);
    }

    /// <summary>Each scene left in the frame it was loaded, before anything it started loading had come back.</summary>
    [Theory]
    [InlineData(AppScenes.Home)]
    [InlineData(AppScenes.Visit)]
    [InlineData(AppScenes.Spheres)]
    public void Leaving_a_scene_before_its_loads_come_back_leaves_no_package_open_no_picture_and_no_error(string sceneName)
    {
        var folder = SpheresScriptTests.Prepare(content);
        using var app = new AppHarness(folder);
        _ = DataStore.Instance;
        var store = DataStore.GetStore();
        store.sphereGroupID = "A";
        store.visitData = DLCManager.LoadDLCData()!["visits"][1];
        app.Step();
        var textures = Textures.FindAll().Count;

        app.Load(sceneName);
        Assert.True(Palimpsest.Platform.Hosting.LoadQueue.Of(app.Engine).PendingCount > 0);
        app.Load(GalleryScene.Name);
        app.Step(5);

        Assert.Empty(app.Engine.Errors);
        Assert.Empty(DLCManager.assetBundles);
        Assert.Equal(0, Palimpsest.Platform.Hosting.LoadQueue.Of(app.Engine).PendingCount);
        Assert.DoesNotContain(Textures.FindAll(), t => t.Name.EndsWith(".jpg", StringComparison.Ordinal) || t.Name.EndsWith(".png", StringComparison.Ordinal));
        Assert.True(Textures.FindAll().Count <= textures + GalleryTextureAllowance, "textures were left behind");
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>What the gallery makes of its own (its pictures are drawn in code, not read from the content folder).</summary>
    private const int GalleryTextureAllowance = 64;
}
