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

    /// <summary>A one-triangle glTF whose buffer holds three VEC3 positions (accessor 0), three VEC2 coordinates (1) and three
    /// 16-bit indices (2); <paramref name="primitive"/> says which accessor each attribute and the indices take.</summary>
    private static string Triangle(string primitive)
    {
        var buffer = new byte[68];
        float[] floats = [0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 1];
        Buffer.BlockCopy(floats, 0, buffer, 0, 60);
        Buffer.BlockCopy(new ushort[] { 0, 1, 2 }, 0, buffer, 60, 6);
        return "{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0]}],\"nodes\":[{\"name\":\"Place\",\"mesh\":0}],"
            + "\"meshes\":[{\"primitives\":[" + primitive + "]}],"
            + "\"buffers\":[{\"byteLength\":68,\"uri\":\"data:application/octet-stream;base64," + Convert.ToBase64String(buffer) + "\"}],"
            + "\"bufferViews\":[{\"buffer\":0,\"byteLength\":36},{\"buffer\":0,\"byteOffset\":36,\"byteLength\":24},{\"buffer\":0,\"byteOffset\":60,\"byteLength\":6}],"
            + "\"accessors\":[{\"bufferView\":0,\"componentType\":5126,\"count\":3,\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[1,1,0]},"
            + "{\"bufferView\":1,\"componentType\":5126,\"count\":3,\"type\":\"VEC2\"},{\"bufferView\":2,\"componentType\":5123,\"count\":3,\"type\":\"SCALAR\"}]}";
    }

    // Each attribute given an accessor of another kind than it needs, as the fuzzer found with the coordinates.
    [Theory]
    [InlineData("{\"attributes\":{\"POSITION\":0,\"TEXCOORD_0\":0},\"indices\":2}")]
    [InlineData("{\"attributes\":{\"POSITION\":0,\"NORMAL\":1},\"indices\":2}")]
    [InlineData("{\"attributes\":{\"POSITION\":0,\"COLOR_0\":2},\"indices\":2}")]
    public void A_package_whose_accessors_do_not_fit_their_attributes_is_no_package_on_a_worker_as_in_place(string primitive)
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        var sound = Path.Combine(t.Folder, "sound.dlc");
        File.WriteAllText(sound, Triangle("{\"attributes\":{\"POSITION\":0,\"TEXCOORD_0\":1},\"indices\":2}"));
        Assert.NotNull(Loaded(sound).Finish()?.GetTemplate("Place"));

        var path = Path.Combine(t.Folder, "assetBundle.dlc");
        File.WriteAllText(path, Triangle(primitive));

        Assert.Null(GltfPackageLoader.Instance.Open(path));
        Assert.Null(Loaded(path).Finish());
        Assert.StartsWith(path + " is not a valid 3D package: ", Assert.Throws<PackageException>(() => GltfPackageReader.Parse(path)).Message);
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
