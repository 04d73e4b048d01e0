using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Scenes;

public class HierarchyTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Paths_find_by_name_and_by_child_index()
    {
        using var t = new TestEngine();
        var canvas = new SceneObject("Canvas");
        var loader = new SceneObject("Loader", canvas);
        _ = new SceneObject("Message", loader);
        _ = new SceneObject("Spacer", loader);
        var row = new SceneObject("Row", loader);
        _ = new SceneObject("Download", row);
        var later = new SceneObject("Later", row);

        Assert.Same(later, SceneObject.Find("Canvas/Loader/#2/#1"));
        Assert.Same(later, loader.Transform.Find("Row/Later")!.SceneObject);
        Assert.Null(SceneObject.Find("Canvas/Loader/#7"));
        Assert.Null(SceneObject.Find("Canvas/Nothing"));
        Assert.Equal(2, row.Transform.SiblingIndex);
        Assert.Equal("Canvas/Loader/Row/Later", later.Transform.Path);
    }

    [Fact]
    public void Active_in_hierarchy_follows_the_parents()
    {
        using var t = new TestEngine();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child", parent);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void World_placement_composes_and_reparenting_can_keep_it()
    {
        using var t = new TestEngine();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // a yaw of 90 turns +z towards +x; scale 2 doubles the offset
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null, keepWorldPlacement: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Rotate_about_an_own_axis_and_look_at()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("O");
        obj.Transform.Rotate(Vector3.Up, 90f);
        obj.Transform.Rotate(Vector3.Right, 90f); // own x axis now points along world -z
        Near(Vector3.Down, obj.Transform.Forward);

        obj.Transform.Position = Vector3.Zero;
        obj.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), obj.Transform.Forward);
        Near(Vector3.Up, obj.Transform.Up);
    }

    [Fact]
    public void Parenting_under_an_own_descendant_is_refused()
    {
        using var t = new TestEngine();
        var a = new SceneObject("A");
        var b = new SceneObject("B", a);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
