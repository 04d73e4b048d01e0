using Palimpsest.Spheres;
using static Palimpsest.Tests.Spheres.SpheresFixture;

namespace Palimpsest.Tests.Spheres;

/// <summary>A sphere with more markers than the scene can aim at every frame shows the first ones and says so once.</summary>
public class MarkerLimitTests
{
    [Fact]
    public void A_sphere_with_more_markers_than_the_limit_shows_the_first_ones_each_with_its_panel_and_says_so()
    {
        var count = SphereGroup.MaxMarkersPerSphere + 50;
        using var scene = new SpheresHarness(folder => WriteManifest(folder, Group("A",
            Sphere(folder, "A", "1780", true, Enumerable.Range(0, count).Select(i => Marker("M" + i, 0.1f * i, 1f, 4f)).ToArray()))));

        Assert.Equal(SphereGroup.MaxMarkersPerSphere, scene.Group.markers.Count);
        Assert.Equal(SphereGroup.MaxMarkersPerSphere, scene.Group.sidebars.Count);
        Assert.Equal("M0", scene.Group.markers[0].Name);
        Assert.Equal("M" + (SphereGroup.MaxMarkersPerSphere - 1), scene.Group.markers[^1].Name);
        Assert.Single(scene.Log, l => l == $"Sphere \"1780\" has {count} markers; only the first {SphereGroup.MaxMarkersPerSphere} are shown");
    }

    [Fact]
    public void A_sphere_at_the_limit_shows_every_marker_without_a_word()
    {
        using var scene = new SpheresHarness(folder => WriteManifest(folder, Group("A",
            Sphere(folder, "A", "1780", true, Enumerable.Range(0, SphereGroup.MaxMarkersPerSphere).Select(i => Marker("M" + i, 0.1f * i, 1f, 4f)).ToArray()))));

        Assert.Equal(SphereGroup.MaxMarkersPerSphere, scene.Group.markers.Count);
        Assert.DoesNotContain(scene.Log, l => l.Contains("only the first", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void A_group_with_more_spheres_than_the_limit_shows_the_first_ones_and_says_so_once(int extra, bool said)
    {
        var count = SphereGroup.MaxSpheres + extra;
        using var scene = new SpheresHarness(folder => WriteManifest(folder, Group("A",
            Enumerable.Range(0, count).Select(k => Sphere(folder, "A", (1700 + k).ToString(System.Globalization.CultureInfo.InvariantCulture),
                k < 2, Marker("M" + k, 0f, 1f, 4f))).ToArray())));

        Assert.Equal(SphereGroup.MaxSpheres, scene.Group.spheres.Count);
        Assert.Equal(SphereGroup.MaxSpheres, scene.Group.markers.Count);
        Assert.Equal("M" + (SphereGroup.MaxSpheres - 1), scene.Group.markers[^1].Name);
        Assert.Equal(SphereGroup.MaxSpheres, scene.Slider.sphereCount);
        Assert.Equal(said ? 1 : 0, scene.Log.Count(l => l == $"Sphere group \"A\" has {count} spheres; only the first {SphereGroup.MaxSpheres} are shown"));
    }
}
