using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Assets;

public class ModelPackageTests
{
    [Fact]
    public void Top_level_nodes_become_templates_with_children_meshes_and_materials_in_our_frame()
    {
        using var t = new TestEngine();
        var path = GlbFixture.Write(t.Folder, "Davarod", new System.Numerics.Vector3(1, 2, 3), new System.Numerics.Vector3(-4, 0, 5));
        var package = ModelPackage.Open(path);

        var template = package.Template("Davarod")!;
        Assert.True(template.IsTemplate);
        Assert.Equal(["Ground", "Marker", "Marker"], template.Transform.Children.Select(c => c.Name));
        // glTF is right-handed: x is mirrored, the front (+z) stays in front
        Assert.Equal(new Vector3(-1, 2, 3), template.Transform.GetChild(1).LocalPosition);

        var mesh = template.GetComponent<MeshFilter>()!.Mesh!;
        Assert.Equal(new Vector3(-1, 0, 1), mesh.Vertices[1]);
        // glTF's +x is our -x, so the turned front now faces our -x
        var turnedForward = template.Transform.GetChild(0).LocalRotation * Vector3.Forward;
        Assert.True((turnedForward - Vector3.Left).Magnitude < 1e-5f, turnedForward.ToString());
        Assert.Equal(3, mesh.Triangles.Length);
        var material = template.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(Material.Standard, material.ShaderName);
        Assert.Equal(0.6f, material.Color.G, 3);

        var clone = SceneObject.Instantiate(template);
        Assert.Equal("Davarod(Clone)", clone.Name);
        Assert.Null(package.Template("Varlen"));
    }

    [Fact]
    public void Releasing_the_package_destroys_its_templates_and_assets()
    {
        using var t = new TestEngine();
        var package = ModelPackage.Open(GlbFixture.Write(t.Folder, "Varlen"));
        var template = package.Template("Varlen")!;
        var mesh = template.GetComponent<MeshFilter>()!.Mesh!;
        package.Release();
        Assert.True(template.IsDestroyed);
        Assert.True(mesh.IsDestroyed);
        Assert.Null(package.Template("Varlen"));
        Assert.Empty(t.Engine.Assets.FindAll<Mesh>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a package")]
    [InlineData("glTF\u0002\0\0\0garbage")]
    public void A_file_that_is_not_a_package_cannot_be_opened(string content)
    {
        using var t = new TestEngine();
        var path = Path.Combine(t.Folder, "assetBundle.dlc");
        Directory.CreateDirectory(t.Folder);
        File.WriteAllText(path, content);
        Assert.Throws<PackageException>(() => ModelPackage.Open(path));
        Assert.Throws<PackageException>(() => ModelPackage.Open(Path.Combine(t.Folder, "missing.dlc")));
    }

    [Fact]
    public void A_node_chain_deeper_than_the_limit_is_refused_and_one_at_the_limit_is_read_whole()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        var deep = Path.Combine(t.Folder, "deep.dlc");
        File.WriteAllBytes(deep, Palimpsest.Testing.GltfNodes.Glb(Palimpsest.Testing.GltfNodes.Chain(100_000)));
        var refused = Assert.Throws<PackageException>(() => ModelPackage.Open(deep));
        Assert.Equal(deep + " is not a valid 3D package: its nodes nest more than 256 deep", refused.Message);

        var atLimit = Path.Combine(t.Folder, "at-limit.dlc");
        File.WriteAllBytes(atLimit, Palimpsest.Testing.GltfNodes.Glb(Palimpsest.Testing.GltfNodes.Chain(GltfShape.MaxNodeDepth)));
        var package = ModelPackage.Open(atLimit);
        var node = package.Template("Root")!.Transform;
        var depth = 1;
        while (node.Children.Count == 1)
        {
            node = node.Children[0];
            depth++;
        }
        Assert.Equal(GltfShape.MaxNodeDepth, depth);
        package.Release();
    }
}
