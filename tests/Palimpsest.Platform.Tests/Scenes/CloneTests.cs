using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Scenes;

public class CloneTests
{
    private sealed class Linker : Component
    {
        public SceneObject? Part;
        public Linker? Outside;
        public int CreatedCount;
        protected override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void A_template_never_runs_and_its_clone_is_named_created_and_rewired()
    {
        using var t = new TestEngine();
        var outside = new SceneObject("Outside").AddComponent<Linker>();
        var template = SceneObject.CreateTemplate("Marker");
        var part = new SceneObject("Part", template);
        var linker = template.AddComponent<Linker>();
        linker.Part = part;
        linker.Outside = outside;
        Assert.Equal(0, linker.CreatedCount);

        var parent = new SceneObject("Holder");
        var clone = SceneObject.Instantiate(template, parent);
        var cloned = clone.GetComponent<Linker>()!;

        Assert.Equal("Marker(Clone)", clone.Name);
        Assert.Equal("Part", clone.Transform.GetChild(0).Name);
        Assert.Same(clone.Transform.GetChild(0).SceneObject, cloned.Part);
        Assert.Same(outside, cloned.Outside);
        Assert.Equal(1, cloned.CreatedCount);
        Assert.Equal(0, linker.CreatedCount);
        Assert.Same(clone, SceneObject.Find("Holder/Marker(Clone)"));
    }

    [Fact]
    public void A_clone_at_a_place_takes_that_world_position_and_rotation()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("Sphere");
        var clone = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Euler(0, 45, 0));
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.True(Quaternion.Euler(0, 45, 0) == clone.Transform.Rotation);
        Assert.False(clone.IsTemplate);
    }
}
