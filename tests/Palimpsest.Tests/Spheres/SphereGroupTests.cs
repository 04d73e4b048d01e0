using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Spheres;
using static Palimpsest.Tests.Spheres.SpheresFixture;

namespace Palimpsest.Tests.Spheres;

public class SphereGroupTests
{
    [Fact]
    public void Three_periods_give_three_concentric_spheres_in_manifest_order_with_markers_indexed_across_them()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var group = scene.Group;
        var container = SceneObject.Find(SphereGroup.ObjectName)!.Transform;

        Assert.Equal(["1780", "1860", "1914"], container.Children.Select(c => c.Name));
        Assert.Equal(group.spheres, container.Children.Select(c => c.SceneObject));
        Assert.Equal([1.00f, 1.01f, 1.02f], group.spheres.Select(s => s.Transform.LocalScale.X));
        Assert.All(group.spheres, s => Assert.Equal(Vector3.Zero, s.Transform.Position));
        Assert.All(group.spheres, s => Assert.Equal(s.Transform.LocalScale.X, s.Transform.LocalScale.Z));

        Assert.Equal(["Eglise", "Maisons", "Fontaine", "Clocher"], group.markers.Select(m => m.Name));
        Assert.Equal([0, 1, 2, 3], group.markers.Select(m => m.GetComponent<SphereMarker>()!.index));
        Assert.Equal(["Eglise", "Maisons", "Fontaine", "Clocher"], group.markers.Select(m => m.GetComponent<SphereMarker>()!.markerName));
        Assert.Equal(["Eglise", "Maisons", "Fontaine", "Clocher"], group.markersData.Select(m => m["title"].Text));
        Assert.Same(group.spheres[1].Transform, group.markers[2].Transform.Parent);
        Assert.Equal(["Sidebar0", "Sidebar1", "Sidebar2", "Sidebar3"], group.sidebars.Select(s => s.Name));
        Assert.Equal("Le repère Fontaine", group.sidebars[2].Transform.Find("Scroll View/Viewport/Content/Title")!.SceneObject
            .GetComponent<Palimpsest.Platform.UI.Text>()!.Value);
        Assert.All(group.markers, m => Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), m.Transform.LocalScale));
        Assert.Equal(new Vector3(1.5f, 0f, 4.2f), group.markers[1].Transform.LocalPosition);
        Assert.Equal(3, group.textures.Count);
        Assert.All(group.spheres, s => Assert.Equal(Material.SpritesDiffuse, s.GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName));
        Assert.Same(group.textures[1], group.spheres[1].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal((64, 32), (group.textures[0].Width, group.textures[0].Height));
        Assert.Equal(1, scene.Log.Count(l => l == SphereGroup.ImagePathLine + "/SphereGroups/pictures/Fontaine.png"));
        Assert.False(group.unavailableNotice!.ActiveSelf);
        Assert.Equal(group.markersData[3].ToJson(), SphereGroup.GetMarkerData(group.markers[3]).ToJson());
        Assert.Equal(group.markersData[1].ToJson(), SphereGroup.GetMarkerData(group.markers[1]).ToJson());
    }

    [Fact]
    public void The_builder_leaves_each_marker_in_its_idle_look()
    {
        var looks = new List<(bool Active, bool Inactive)>();
        using var scene = SpheresHarness.ThreePeriods(beforeFirstFrame: () =>
        {
            foreach (var marker in SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<SphereGroup>()!.markers)
                looks.Add((marker.Transform.Find("Active")!.SceneObject.ActiveSelf, marker.Transform.Find("Inactive")!.SceneObject.ActiveSelf));
        });
        Assert.Equal(Enumerable.Repeat((false, true), 4), looks);
        Assert.Equal(Color.White, scene.Group.spheres[0].GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    [Fact]
    public void A_marker_at_half_a_unit_up_in_the_third_sphere_stands_0_51_above_the_centre()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var position = scene.Group.markers[3].Transform.Position;
        Assert.Equal(0.51f, position.Y, 5);
        Assert.Equal(0f, position.X, 5);
        Assert.Equal(0f, position.Z, 5);
    }

    [Fact]
    public void A_missing_texture_is_logged_once_and_the_sphere_still_counts_with_its_markers()
    {
        using var scene = new SpheresHarness(folder => WriteManifest(folder, Group("A",
            Sphere(folder, "A", "1780", true),
            Sphere(folder, "A", "1860", false, Marker("Fontaine", 0f, 0f, 4.5f)),
            Sphere(folder, "A", "1914", true))));
        var group = scene.Group;

        Assert.Equal(1, scene.Log.Count(l => l == SphereGroup.MissingTextureLine));
        Assert.DoesNotContain(scene.Log, l => l.StartsWith("Could not load image", StringComparison.Ordinal));
        Assert.Equal(["1780", "1860", "1914"], group.spheres.Select(s => s.Name));
        Assert.Equal([1.00f, 1.01f, 1.02f], group.spheres.Select(s => s.Transform.LocalScale.X));
        Assert.Equal(2, group.textures.Count);
        Assert.Null(group.spheres[1].GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal("Fontaine", Assert.Single(group.markers).Name);
        Assert.Same(group.spheres[1].Transform, group.markers[0].Transform.Parent);
    }

    [Fact]
    public void Of_two_groups_with_the_same_title_the_later_one_is_built()
    {
        using var scene = new SpheresHarness(folder => WriteManifest(folder,
            Group("A", Sphere(folder, "A", "1780", true)),
            Group("B", Sphere(folder, "B", "1700", true)),
            Group("A", Sphere(folder, "A", "1914", true), Sphere(folder, "A", "2000", true))));

        Assert.Equal(["1914", "2000"], scene.Group.spheres.Select(s => s.Name));
    }

    [Theory]
    [InlineData(true, "Home")]
    [InlineData(false, "Vuforia")]
    public void The_screen_visit_names_the_group_and_where_it_was_entered_from(bool fromHome, string from)
    {
        using var scene = SpheresHarness.ThreePeriods(fromHome);
        var visit = Assert.Single(scene.Analytics(), r => r["name"].Text == SphereGroup.ScreenName);
        Assert.Equal("screen", visit["kind"].Text);
        Assert.Equal("A", visit["data"]["Sphere"].Text);
        Assert.Equal(from, visit["data"]["From"].Text);
    }

    [Fact]
    public void Leaving_the_scene_destroys_the_sphere_textures_and_the_panel_pictures()
    {
        using var scene = SpheresHarness.ThreePeriods();
        var textures = scene.Group.textures.ToList();
        scene.Group.UpdateSidebar(0);
        scene.Settle();
        var picture = scene.Group.sidebars[0].GetComponent<Sidebar>()!.Images[0]!.Texture!;
        Assert.False(picture.IsDestroyed);

        scene.App.Load(AppScenes.Home);
        scene.Step();

        Assert.All(textures, t => Assert.True(t.IsDestroyed));
        Assert.True(picture.IsDestroyed);
    }

    public static TheoryData<string, bool> Unavailable => new()
    {
        { "no local manifest", false },
        { "no group with that title", true },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public void Without_group_data_a_French_notice_shows_and_its_button_goes_back_home(string why, bool writeManifest)
    {
        _ = why;
        using var scene = new SpheresHarness(folder =>
        {
            if (writeManifest) WriteManifest(folder, Group("B", Sphere(folder, "B", "1780", true)));
        });
        var notice = scene.Group.unavailableNotice!;

        Assert.Empty(scene.Group.spheres);
        Assert.Null(scene.Slider.slider);
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(SphereGroup.UnavailableMessage, notice.Transform.Find("Message")!.SceneObject.GetComponent<Palimpsest.Platform.UI.Text>()!.Value);
        Assert.Empty(scene.Engine.Errors);

        scene.Click("Canvas/Notice/Back");
        Assert.True(scene.App.Host.StepUntil(() => scene.Engine.Scenes.ActiveSceneName == AppScenes.Home, 120), "the notice's button did not go back");
        Assert.False(scene.Store.backToHome);
    }

    [Fact]
    public void A_group_missing_later_in_the_run_shows_the_group_built_before()
    {
        using var scene = SpheresHarness.ThreePeriods();
        scene.Store.sphereGroupID = "Z";
        scene.App.Load(AppScenes.Spheres);
        scene.Step(2);

        Assert.Equal(["1780", "1860", "1914"], scene.Group.spheres.Select(s => s.Name));
        Assert.False(scene.Group.unavailableNotice!.ActiveSelf);
    }
}
