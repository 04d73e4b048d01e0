using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Assets;

public class PackageLoadTests
{
    private static PackageLoad Loaded(string path)
    {
        var load = GltfPackageLoader.Instance.Start(path);
        load.WaitUntilDone();
        return load;
    }

    /// <summary>Names, places, mesh sizes, colours and picture sizes of a template and all below it, in child order.</summary>
    private static List<string> Describe(SceneObject node, string indent = "")
    {
        var mesh = node.GetComponent<MeshFilter>()?.Mesh;
        var material = node.GetComponent<MeshRenderer>()?.SharedMaterial;
        var lines = new List<string>
        {
            $"{indent}{node.Name} {node.Transform.LocalPosition} {node.Transform.LocalRotation} {node.Transform.LocalScale}"
            + $" mesh {mesh?.VertexCount}/{mesh?.Triangles.Length}/{mesh?.Normals.Length}/{mesh?.Uv.Length}"
            + $" material {material?.Name} {material?.Color} {material?.MainTexture?.Name} {material?.MainTexture?.Width}x{material?.MainTexture?.Height}",
        };
        foreach (var child in node.Transform.Children) lines.AddRange(Describe(child.SceneObject, indent + "  "));
        return lines;
    }

    [Fact]
    public void A_package_read_on_a_worker_gives_the_templates_that_opening_it_in_place_gives_and_makes_nothing_before_it_is_finished()
    {
        using var t = new TestEngine();
        var path = GlbFixture.WriteTextured(t.Folder, "Duveza", 6, 4, new System.Numerics.Vector3(1, 0, 2), new System.Numerics.Vector3(0, 3, 0));
        var inPlace = ModelPackage.Open(path);
        var assets = t.Engine.Assets.Count;

        var load = Loaded(path);
        Assert.Equal(assets, t.Engine.Assets.Count);
        var package = load.Finish()!;

        var template = package.GetTemplate("Duveza")!;
        Assert.Equal(Describe(inPlace.Template("Duveza")!), Describe(template));
        var picture = template.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Assert.Equal((6, 4), (picture.Width, picture.Height));
        Assert.Same(package, load.Finish());
        package.Release();
        Assert.True(template.IsDestroyed);
        Assert.Equal(assets, t.Engine.Assets.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a package")]
    [InlineData("glTF\u0002\0\0\0garbage")]
    public void A_file_that_is_no_package_gives_no_package_as_in_place(string content)
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        var path = Path.Combine(t.Folder, "assetBundle.dlc");
        File.WriteAllText(path, content);

        Assert.Null(GltfPackageLoader.Instance.Open(path));
        Assert.Null(Loaded(path).Finish());
        Assert.Null(Loaded(Path.Combine(t.Folder, "missing.dlc")).Finish());
    }

    [Fact]
    public void A_loader_without_a_worker_part_opens_the_file_on_the_main_thread_when_finished()
    {
        using var t = new TestEngine();
        var path = GlbFixture.Write(t.Folder, "Varlen");
        var opened = new List<string>();
        var loader = new CountingLoader(opened);

        var load = ((IPackageLoader)loader).Start(path);

        Assert.True(load.IsDone);
        Assert.Empty(opened);
        Assert.NotNull(load.Finish()!.GetTemplate("Varlen"));
        load.Finish();
        Assert.Equal([path], opened);
    }

    [Fact]
    public void Finishing_a_load_still_being_read_is_refused()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        // a named pipe's reader blocks until a writer comes, which holds the worker in its read
        var pipe = Path.Combine(t.Folder, "slow.dlc");
        if (!OperatingSystem.IsLinux() || System.Diagnostics.Process.Start("mkfifo", pipe) is not { } mkfifo) return;
        mkfifo.WaitForExit();

        var load = GltfPackageLoader.Instance.Start(pipe);
        Assert.False(load.IsDone);
        Assert.Throws<InvalidOperationException>(() => load.Finish());
        File.WriteAllText(pipe, "");
        load.WaitUntilDone();
        Assert.Null(load.Finish());
    }

    private sealed class CountingLoader(List<string> opened) : IPackageLoader
    {
        public IModelPackage? Open(string filePath)
        {
            opened.Add(filePath);
            return ModelPackage.Open(filePath);
        }
    }
}
