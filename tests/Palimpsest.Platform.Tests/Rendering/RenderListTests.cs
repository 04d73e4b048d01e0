using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Rendering;

public class RenderListTests
{
    private static MeshRenderer Add(string name, Vector3 position, Material material, float scale = 1f, Mesh? mesh = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = Vector3.One * scale;
        obj.AddComponent<MeshFilter>().Mesh = mesh ?? Mesh.CreateCube();
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static string[] Names(IEnumerable<RenderItem> items) => items.Select(i => i.Renderer.Name).ToArray();

    [Fact]
    public void Without_a_main_camera_nothing_is_drawn()
    {
        using var t = new TestEngine();
        Add("Box", Vector3.Forward * 5f, new Material(Material.Standard));
        var list = RenderList.Build(t.Engine);
        Assert.Null(list.Camera);
        Assert.Empty(list.Items);
    }

    [Fact]
    public void Opaque_meshes_come_first_in_scene_order_then_transparent_ones_far_to_near()
    {
        using var t = new TestEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var faded = new Material(Material.Standard) { Color = new Color(1f, 1f, 1f, 0.5f) };
        Add("Near sprite", Vector3.Forward * 2f, new Material(Material.SpritesDiffuse));
        Add("Far box", Vector3.Forward * 20f, new Material(Material.Standard));
        Add("Far sprite", Vector3.Forward * 30f, new Material(Material.SpritesDiffuse));
        Add("Middle faded box", new Vector3(3f, 0f, 10f), faded);
        Add("Near box", new Vector3(-1f, 0f, 3f), new Material(Material.Standard));

        var list = RenderList.Build(t.Engine);

        Assert.Equal(["Far box", "Near box", "Far sprite", "Middle faded box", "Near sprite"], Names(list.Items));
        Assert.Equal(2, list.Opaque.Count);
    }

    /// <summary>A unit cube (radius √3/2 ≈ 0.87) before a camera at the origin looking along +z, 60° high, 16:9, clipping at
    /// 0.1 and 50; its centre as x, y, z.</summary>
    [Theory]
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 0f, -5f, false)] // behind the camera
    [InlineData(0f, 0f, -0.5f, true)] // the camera inside it
    [InlineData(0f, 0f, 50.5f, true)] // reaching back over the far plane
    [InlineData(0f, 0f, 52f, false)] // wholly beyond it
    [InlineData(-5.5f, 0f, 5f, true)] // one edge past the left side (at z 5 the view is ±5.13 wide)
    [InlineData(-7f, 0f, 5f, false)] // wholly past it
    [InlineData(7f, 0f, 5f, false)] // past the right side
    [InlineData(0f, 4f, 5f, false)] // above the top (±2.89 high at z 5)
    [InlineData(0f, -3.3f, 5f, true)] // the top of it showing below
    [InlineData(0f, -4f, 5f, false)]
    public void A_mesh_wholly_outside_the_view_is_left_out_of_the_drawing_and_kept_for_its_pictures(float x, float y, float z, bool drawn)
    {
        using var t = new TestEngine();
        t.Engine.Screen.Width = 1280;
        t.Engine.Screen.Height = 720;
        new SceneObject("Camera").AddComponent<Camera>().FarClip = 50f;
        Add("Box", new Vector3(x, y, z), new Material(Material.Standard));
        Add("Panorama", Vector3.Zero, new Material(Material.SpritesDiffuse), 40f, Mesh.CreateInsideSphere());

        var list = RenderList.Build(t.Engine);

        Assert.Equal(drawn ? ["Box", "Panorama"] : ["Panorama"], Names(list.Items));
        Assert.Equal(drawn ? [] : ["Box"], Names(list.OutOfView));
    }

    [Fact]
    public void The_view_turns_with_the_camera()
    {
        using var t = new TestEngine();
        t.Engine.Screen.Width = 1280;
        t.Engine.Screen.Height = 720;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Add("Behind", Vector3.Back * 5f, new Material(Material.Standard));
        Add("Ahead", Vector3.Forward * 5f, new Material(Material.Standard));
        Add("Above", Vector3.Up * 5f, new Material(Material.Standard));

        Assert.Equal(["Ahead"], Names(RenderList.Build(t.Engine).Items));
        camera.Transform.Rotation = Quaternion.Euler(0f, 180f, 0f);
        Assert.Equal(["Behind"], Names(RenderList.Build(t.Engine).Items));
        camera.Transform.Rotation = Quaternion.Euler(-90f, 0f, 0f);
        Assert.Equal(["Above"], Names(RenderList.Build(t.Engine).Items));
        camera.Transform.Position = Vector3.Back * 10f; // looking up from beside "Behind": nothing above it
        Assert.Empty(RenderList.Build(t.Engine).Items);
        camera.Transform.Rotation = Quaternion.Identity; // from behind "Behind", looking ahead: all three before it
        Assert.Equal(["Behind", "Ahead", "Above"], Names(RenderList.Build(t.Engine).Items));
        camera.Transform.Position = Vector3.Forward * 10f;
        Assert.Empty(RenderList.Build(t.Engine).Items);
    }

    [Fact]
    public void Concentric_transparent_spheres_draw_the_outer_before_the_inner()
    {
        using var t = new TestEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var sphere = Mesh.CreateInsideSphere();
        Add("Small", Vector3.Zero, new Material(Material.SpritesDiffuse), 1f, sphere);
        Add("Large", Vector3.Zero, new Material(Material.SpritesDiffuse), 3f, sphere);
        Add("Middle", Vector3.Zero, new Material(Material.SpritesDiffuse), 2f, sphere);

        Assert.Equal(["Large", "Middle", "Small"], Names(RenderList.Build(t.Engine).Transparent));
    }

    [Fact]
    public void A_transparent_panorama_around_the_camera_draws_before_the_transparent_things_inside_it()
    {
        using var t = new TestEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        Add("Glass", Vector3.Forward * 5f, new Material(Material.Standard) { Color = new Color(1f, 1f, 1f, 0.5f) });
        Add("Panorama", Vector3.Zero, new Material(Material.SpritesDiffuse), 40f, Mesh.CreateInsideSphere());
        Add("Far sprite", Vector3.Forward * 60f, new Material(Material.SpritesDiffuse));

        Assert.Equal(["Far sprite", "Panorama", "Glass"], Names(RenderList.Build(t.Engine).Transparent));
    }

    [Fact]
    public void Hidden_objects_switched_off_renderers_and_renderers_without_mesh_or_material_are_left_out()
    {
        using var t = new TestEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var material = new Material(Material.Standard);
        Add("Shown", Vector3.Forward, material);
        Add("Hidden", Vector3.Forward, material).SceneObject.SetActive(false);
        Add("Off", Vector3.Forward, material).Enabled = false;
        Add("No material", Vector3.Forward, material).SharedMaterial = null;
        Add("No mesh", Vector3.Forward, material).GetComponent<MeshFilter>()!.Mesh = null;
        var parent = new SceneObject("Hidden parent");
        Add("Under hidden parent", Vector3.Forward, material).Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        Add("Destroyed mesh", Vector3.Forward, material).GetComponent<MeshFilter>()!.Mesh!.Destroy();

        Assert.Equal(["Shown"], Names(RenderList.Build(t.Engine).Items));
    }

    [Fact]
    public void Items_carry_their_world_matrix_and_the_camera_its_view()
    {
        using var t = new TestEngine();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 2f, 3f);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        var box = Add("Box", new Vector3(1f, 0f, 10f), new Material(Material.Standard), 2f);
        box.Transform.SetParent(parent.Transform);

        var list = RenderList.Build(t.Engine);
        var item = Assert.Single(list.Items);

        Assert.True(item.World.MultiplyPoint3x4(new Vector3(0.5f, 0f, 0f)).ApproximatelyEquals(new Vector3(2f, 0f, 10f)));
        Assert.True(list.View.MultiplyPoint3x4(new Vector3(1f, 2f, 8f)).ApproximatelyEquals(new Vector3(0f, 0f, 5f)));
        Assert.Equal(Vector3.Distance(camera.Transform.Position, new Vector3(1f, 0f, 10f)), item.Distance, 4);
    }

    [Fact]
    public void The_first_light_gives_the_direction_and_colour_and_a_scene_without_one_gets_the_default()
    {
        using var t = new TestEngine();
        new SceneObject("Camera").AddComponent<Camera>();
        var settings = RenderSettings.Of(t.Engine);
        var unlit = RenderList.Build(t.Engine);
        Assert.Equal(settings.DefaultLightDirection, unlit.LightDirection);

        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        light.Color = new Color(1f, 0.5f, 0.25f);
        light.Intensity = 2f;
        var lit = RenderList.Build(t.Engine);

        Assert.True(lit.LightDirection.ApproximatelyEquals(Vector3.Down, 1e-5f));
        Assert.True(lit.LightColor.ApproximatelyEquals(new Color(2f, 1f, 0.5f)));
        Assert.Same(light, Assert.Single(lit.Lights));
    }
}
