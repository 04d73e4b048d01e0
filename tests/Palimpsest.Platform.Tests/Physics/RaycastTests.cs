using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.Mathematics;

namespace Palimpsest.Platform.Tests.Physics;

using Physics = Palimpsest.Platform.Physics.Physics;

public class RaycastTests
{
    private static SceneObject Box(string name, Vector3 position, Vector3? size = null, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return obj;
    }

    private static SceneObject Ball(string name, Vector3 position, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj;
    }

    [Fact]
    public void The_nearest_of_several_colliders_is_hit_whatever_their_order_in_the_tree()
    {
        using var t = new TestEngine();
        Box("Far", new Vector3(0, 0, 20));
        Ball("Near", new Vector3(0, 0, 5), 1f);
        Box("Middle", new Vector3(0, 0, 10));
        Box("Aside", new Vector3(3, 0, 1));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Approx.Equal(4f, hit.Distance);
        Approx.Equal(new Vector3(0, 0, 4), hit.Point);
        Approx.Equal(Vector3.Back, hit.Normal);
        Assert.IsType<SphereCollider>(hit.Collider);
    }

    public static TheoryData<string, float, Vector3> PlacedShapes => new()
    {
        // shape, expected distance along +z from the origin, expected normal
        { "unit box at 10", 9.5f, Vector3.Back },
        { "box scaled 4", 8f, Vector3.Back },
        { "box turned 30 about y", 10f - 0.5f / MathF.Cos(MathF.PI / 6f), new Vector3(-0.5f, 0, -MathF.Cos(MathF.PI / 6f)) },
        { "box with offset centre under scale 2", 11f, Vector3.Back },
        { "box child of a turned and scaled parent", 8f, Vector3.Back },
        { "sphere scaled 2 by 3", 8.5f, Vector3.Back },
        { "sphere with offset centre turned half round", 8.5f, Vector3.Back },
    };

    [Theory]
    [MemberData(nameof(PlacedShapes))]
    public void Colliders_take_their_object_s_world_position_rotation_and_scale(string shape, float distance, Vector3 normal)
    {
        using var t = new TestEngine();
        var at10 = new Vector3(0, 0, 10);
        switch (shape)
        {
            case "unit box at 10":
                Box("S", at10);
                break;
            case "box scaled 4":
                Box("S", at10).Transform.LocalScale = new Vector3(4, 4, 4);
                break;
            case "box turned 30 about y":
                Box("S", at10).Transform.Rotation = Quaternion.Euler(0, 30, 0);
                break;
            case "box with offset centre under scale 2":
            {
                var box = Box("S", at10);
                box.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0, 1);
                box.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            }
            case "box child of a turned and scaled parent":
            {
                var parent = new SceneObject("Parent");
                parent.Transform.Position = at10;
                parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
                parent.Transform.LocalScale = new Vector3(4, 1, 1);
                Box("S", Vector3.Zero, parent: parent);
                break;
            }
            case "sphere scaled 2 by 3":
                Ball("S", at10, 0.5f).Transform.LocalScale = new Vector3(2, 3, 1);
                break;
            case "sphere with offset centre turned half round":
            {
                var ball = Ball("S", at10, 0.5f);
                ball.GetComponent<SphereCollider>()!.Center = new Vector3(0, 0, 1);
                ball.Transform.Rotation = Quaternion.Euler(0, 180, 0);
                break;
            }
        }

        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.Forward), out var hit));
        Approx.Equal(distance, hit.Distance);
        Approx.Equal(normal, hit.Normal);
    }

    [Theory]
    [InlineData(0.65f, 0f, false)]
    [InlineData(0.55f, 0.45f, true)]
    [InlineData(0f, -0.55f, false)]
    public void A_scaled_box_is_missed_beside_its_stretched_faces(float x, float y, bool hits)
    {
        using var t = new TestEngine();
        var box = Box("Wide", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(1.2f, 1f, 1f);
        Assert.Equal(hits, Physics.Raycast(new Vector3(x, y, 0), Vector3.Forward, out _));
    }

    [Fact]
    public void A_hit_on_a_child_collider_reports_the_rigid_body_object_above_it()
    {
        using var t = new TestEngine();
        var body = new SceneObject("Body");
        body.AddComponent<Rigidbody>();
        var middle = new SceneObject("Middle", body);
        Box("Part", new Vector3(0, 0, 5), parent: middle);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Same(body, hit.SceneObject);
        Assert.Equal("Part", hit.Collider.Name);
    }

    [Fact]
    public void Inactive_objects_inactive_parents_and_switched_off_colliders_are_not_hit()
    {
        using var t = new TestEngine();
        Box("Inactive", new Vector3(0, 0, 2)).SetActive(false);
        var hiddenParent = new SceneObject("Hidden");
        Box("UnderHidden", new Vector3(0, 0, 3), parent: hiddenParent);
        hiddenParent.SetActive(false);
        Box("Off", new Vector3(0, 0, 4)).GetComponent<BoxCollider>()!.Enabled = false;
        Box("Behind", new Vector3(0, 0, -5));
        Box("Target", new Vector3(0, 0, 8));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Equal("Target", hit.SceneObject.Name);
    }

    [Fact]
    public void Objects_kept_across_loads_are_hit_and_templates_are_not()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("Template");
        template.AddComponent<BoxCollider>().Size = new Vector3(50, 50, 50);
        var kept = Box("Kept", new Vector3(0, 0, 6));
        kept.KeepAcrossLoads();
        t.Engine.Scenes.Register("Other", _ => { });
        t.Engine.Scenes.LoadNow("Other");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Same(kept, hit.SceneObject);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_shape_passes_out_of_it_to_the_next()
    {
        using var t = new TestEngine();
        Box("Around", Vector3.Zero, new Vector3(4, 4, 4));
        Ball("AroundToo", Vector3.Zero, 3f);
        Box("Ahead", new Vector3(0, 0, 10));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.Forward, out var hit));
        Assert.Equal("Ahead", hit.SceneObject.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Up, out _));
    }

    [Fact]
    public void The_main_camera_ray_through_the_screen_centre_hits_what_is_straight_ahead()
    {
        using var t = new TestEngine();
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 2, 3);
        camera.Transform.Rotation = Quaternion.Euler(10, 90, 0);
        var ahead = camera.Transform.Position + camera.Transform.Forward * 12f;
        Box("Ahead", ahead);
        Box("WorldForward", new Vector3(1, 2, 9));
        var centre = new Vector2(t.Engine.Screen.Width / 2f, t.Engine.Screen.Height / 2f);

        Assert.True(Physics.RaycastFromScreen(centre, out var hit));
        Assert.Equal("Ahead", hit.SceneObject.Name);
        Approx.Equal(11.5f, hit.Distance, 0.1f);

        var top = new Vector2(centre.X, t.Engine.Screen.Height - 1);
        Assert.False(Physics.RaycastFromScreen(top, out _));
    }

    [Fact]
    public void Without_a_main_camera_the_screen_raycast_finds_nothing()
    {
        using var t = new TestEngine();
        Box("Anything", new Vector3(0, 0, 5), new Vector3(100, 100, 1));
        Assert.False(Physics.RaycastFromScreen(new Vector2(640, 360), out _));
    }
}
