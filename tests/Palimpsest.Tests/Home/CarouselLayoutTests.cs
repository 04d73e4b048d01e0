using Palimpsest.HomeScreen;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Tests.HomeScreen;

public class CarouselLayoutTests
{
    public static TheoryData<int, float[], float[]> Layouts => new()
    {
        { 360, [0f, 120f, 240f], [360f, 240f, 120f] },
        { 180, [0f, 90f, 180f], [360f, 270f, 180f] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Elements_stand_on_the_ring_facing_outwards_with_the_yaw_that_brings_each_in_front(int spread, float[] thetas, float[] angles)
    {
        using var home = new HomeHarness(before: () => CarouselOfScene().spreadAngle = spread);
        var carousel = home.Carousel;

        Assert.Equal(angles, carousel.elementAngles.ToArray());
        for (var i = 0; i < thetas.Length; i++)
        {
            var element = carousel.elements[i].Transform;
            var radians = thetas[i] * MathF.PI / 180f;
            AssertClose(new Vector3(15f * MathF.Cos(radians), 0f, 15f * MathF.Sin(radians)), element.Position);
            Assert.Equal(Repeat(90f - thetas[i]), element.EulerAngles.Y, 2);
            Assert.Equal(CarouselStage.ModelScale, element.LocalScale.X, 5);
            Assert.Same(carousel.elementContainer, element.Parent!.SceneObject);
        }
    }

    [Fact]
    public void The_three_model_ring_matches_the_worked_example()
    {
        using var home = new HomeHarness();
        var positions = home.Carousel.elements.Select(e => e.Transform.Position).ToArray();

        AssertClose(new Vector3(15f, 0f, 0f), positions[0]);
        AssertClose(new Vector3(-7.5f, 0f, 12.99f), positions[1]);
        AssertClose(new Vector3(-7.5f, 0f, -12.99f), positions[2]);
        Assert.Equal(["Davarod(Clone)", "Duveza(Clone)", "Varlen(Clone)"], home.Carousel.elements.Select(e => e.Name).ToArray());
    }

    [Fact]
    public void At_the_yaw_of_an_element_the_camera_sees_it_in_the_middle_of_the_3D_view_and_nearer_than_the_others()
    {
        using var home = new HomeHarness();
        var carousel = home.Carousel;
        var camera = Camera.Main!;
        for (var i = 0; i < 3; i++)
        {
            home.SetYaw(carousel.elementAngles[i]);
            var points = carousel.elements.Select(e => camera.WorldToScreenPoint(e.Transform.Position)).ToArray();
            Assert.InRange(points[i].X, 0f, home.Engine.Screen.Width * 0.6f);
            Assert.InRange(points[i].Y, 0f, home.Engine.Screen.Height);
            Assert.All(points.Where((_, k) => k != i), p => Assert.True(p.Z > points[i].Z + 10f));
        }
    }

    [Fact]
    public void Every_renderer_of_a_model_gets_its_own_standard_material()
    {
        using var home = new HomeHarness();
        var renderers = home.Carousel.elements[0].GetComponentsInChildren<MeshRenderer>();
        var packaged = home.Carousel.assets[0]!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        Assert.Equal(2, renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            Assert.Equal(Material.Standard, renderers[i].SharedMaterial!.ShaderName);
            Assert.NotSame(packaged[i].SharedMaterial, renderers[i].SharedMaterial);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_highlight_goes_to_the_first_models_own_renderer_alone_and_stays_there_when_the_ring_turns(bool enabled)
    {
        Material? highlight = null;
        using var home = new HomeHarness(before: () =>
        {
            var scene = CarouselOfScene();
            scene.enableHighlight = enabled;
            scene.highlight = highlight = new Material(Material.Standard, "Highlight");
        });
        var carousel = home.Carousel;
        bool Highlighted(int element, string? child = null)
        {
            var target = child is null ? carousel.elements[element].Transform : carousel.elements[element].Transform.Find(child)!;
            return ReferenceEquals(target.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial, highlight);
        }

        Assert.Equal([enabled, false, false], Enumerable.Range(0, 3).Select(i => Highlighted(i)).ToArray());
        Assert.False(Highlighted(0, "Roof"));

        carousel.Next();
        home.SettleRing();
        Assert.Equal(1, carousel.activeElementIndex);
        Assert.Equal([enabled, false, false], Enumerable.Range(0, 3).Select(i => Highlighted(i)).ToArray());
    }

    [Fact]
    public void A_visit_whose_model_is_missing_keeps_an_empty_place_and_its_card()
    {
        VisitEntry[] visits =
        [
            VisitEntry.Good("Davarod", "1780"),
            VisitEntry.Good("Duveza", "1914") with { ModelName = null },
            VisitEntry.Good("Varlen", "2024") with { ModelName = "Another name" },
        ];
        using var home = new HomeHarness(visits);
        var carousel = home.Carousel;

        Assert.Null(carousel.assets[1]);
        Assert.Null(carousel.assets[2]);
        Assert.Equal(3, carousel.elements.Count);
        Assert.Empty(carousel.elements[1].GetComponentsInChildren<MeshRenderer>());
        Assert.Equal(3, carousel.infos.Count);
        Assert.Contains(home.Engine.Log.Lines, l => l == "Failed to load AssetBundle: /Visits/Duveza/assetBundle.dlc");
        Assert.Empty(home.Engine.Errors);

        SceneObject.Find("Canvas/Infos Container/CarouselInfos0/Buttons/Next")!.GetComponent<Palimpsest.Platform.UI.Button>()!.Press();
        home.SettleRing();
        Assert.Equal(1, carousel.activeElementIndex);
        Assert.True(carousel.infos[1].ActiveSelf);
    }

    [Fact]
    public void Without_a_manifest_home_says_that_no_content_is_available_and_nothing_fails()
    {
        using var home = new HomeHarness(noManifest: true);
        home.Step(30);
        var carousel = home.Carousel;

        Assert.Null(carousel.DLCData);
        Assert.Empty(carousel.elements);
        Assert.Empty(carousel.infos);
        Assert.True(SceneObject.Find("Canvas/Infos Container/No Content")!.ActiveInHierarchy);
        carousel.Next();
        carousel.Previous();
        carousel.See();
        // Beside the notice, which covers the middle of the view.
        home.Drag(-100f, 0.1f, new Vector2(200f, 360f));
        HomeHarness.AssertYaw(355f, home.Yaw);
        home.PressKey(Palimpsest.Platform.Input.Key.Right);
        home.Wheel(-1f, HomeHarness.OpenGround);
        home.Step(30);
        Assert.Equal("Home", home.SceneName);
        Assert.Empty(home.Engine.Errors);
    }

    [Fact]
    public void Loading_again_keeps_the_manifest_and_models_already_loaded()
    {
        using var home = new HomeHarness();
        var carousel = home.Carousel;
        var manifest = carousel.DLCData;
        var models = carousel.assets.ToArray();

        carousel.LoadAssets();

        Assert.Same(manifest, carousel.DLCData);
        Assert.Equal(models, carousel.assets);
    }

    [Fact]
    public void Building_the_ring_again_replaces_the_models_instead_of_adding_to_them()
    {
        using var home = new HomeHarness();
        var carousel = home.Carousel;
        var first = carousel.elements.ToArray();

        carousel.BuildCarousel();

        Assert.Equal([360f, 240f, 120f], carousel.elementAngles.ToArray());
        Assert.Equal(3, carousel.elements.Count);
        Assert.Equal(carousel.elements, carousel.elementContainer!.Transform.Children.Select(c => c.SceneObject));
        Assert.All(first, e => Assert.True(e.IsDestroyed));
    }

    [Fact]
    public void With_content_the_no_content_notice_stays_hidden()
    {
        using var home = new HomeHarness();
        Assert.False(SceneObject.Find("Canvas/Infos Container/No Content")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_lone_visit_on_a_narrow_arc_stands_at_zero()
    {
        using var home = new HomeHarness([VisitEntry.Good("Davarod", "1780")], before: () => CarouselOfScene().spreadAngle = 180);
        var carousel = home.Carousel;

        Assert.Equal(0f, carousel.angleBetweenElements);
        Assert.Equal([360f], carousel.elementAngles.ToArray());
        AssertClose(new Vector3(15f, 0f, 0f), carousel.elements[0].Transform.Position);
        home.Step(30);
        Assert.Empty(home.Engine.Errors);
    }

    private static Carousel CarouselOfScene() => SceneObject.Find("Carousel")!.GetComponent<Carousel>()!;

    private static float Repeat(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
