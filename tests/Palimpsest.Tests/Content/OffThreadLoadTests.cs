using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Content;

/// <summary>Pictures and packages of the content folder started off the main thread, on an engine stepped by the headless host,
/// against what loading them in place gives.</summary>
public sealed class OffThreadLoadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-off-thread", Guid.NewGuid().ToString("N"));
    private readonly Engine engine;
    private readonly HeadlessHost host;

    public OffThreadLoadTests()
    {
        engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Scenes.Register("First", _ => { });
        engine.Scenes.Register("Second", _ => { });
        engine.Scenes.LoadNow("First");
        host = new HeadlessHost(engine);
        Library.Folder.Prepare();
        Directory.CreateDirectory(Content("/Visits/Davarod"));
        VisitContent.WritePicture(Content("/Visits/Davarod/good.png"), 32, 16);
        File.WriteAllText(Content("/Visits/Davarod/broken.png"), "not a picture");
        VisitContent.WritePicture(Content("/Visits/Davarod/large.png"), 64, 64);
        VisitContent.WritePackage(Content("/Visits/Davarod/assetBundle.dlc"), "Davarod");
        File.WriteAllText(Content("/Visits/Davarod/broken.dlc"), "not a package");
        Library.Folder.FileLimit = new FileInfo(Content("/Visits/Davarod/large.png")).Length - 1;
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private ContentLibrary Library => ContentLibrary.Of(engine);
    private string Content(string local) => Library.Folder.Path + local;
    /// <summary>The lines of the loads, without the scene changes' own.</summary>
    private List<string> Log => engine.Log.Lines.Where(l => !l.StartsWith("Scene loaded: ", StringComparison.Ordinal)).ToList();

    private static readonly string[] Pictures =
        ["/Visits/Davarod/broken.png", "/Visits/Davarod/missing.png", "/Visits/Davarod/good.png", "/Visits/Davarod/large.png"];

    [Fact]
    public void Pictures_arrive_at_the_next_frame_as_in_place_with_the_same_lines_in_the_order_they_were_asked()
    {
        var inPlace = Pictures.Select(p => Library.Pictures.Load(p)).ToList();
        var inPlaceLines = Log.ToList();
        var image = new SceneObject("Picture").AddComponent<RawImage>();
        var before = new Texture(2, 2, "before");
        image.Texture = before;

        var requests = Pictures.Select(p => Library.Pictures.Start(p)).ToList();
        var shown = Library.Pictures.StartLoadInto(image, "/Visits/Davarod/good.png");
        var kept = Library.Pictures.StartLoadInto(image, "/Visits/Davarod/broken.png");

        Assert.Equal(inPlaceLines, Log);
        Assert.All(requests, r => Assert.False(r.IsDone));
        Assert.Same(before, image.Texture);
        host.Step();

        Assert.All(requests.Append(shown).Append(kept), r => Assert.True(r.IsDone));
        Assert.Equal(inPlaceLines.Concat(inPlaceLines).Append("Could not decode image: /Visits/Davarod/broken.png"), Log);
        Assert.Equal(inPlace.Select(t => t is null ? null : $"{t.Name} {t.Width}x{t.Height}"),
            requests.Select(r => r.Texture is { } t ? $"{t.Name} {t.Width}x{t.Height}" : null));
        Assert.Equal(inPlace[2]!.Pixels, requests[2].Texture!.Pixels);
        Assert.Same(shown.Texture, image.Texture);
    }

    [Fact]
    public void Packages_give_the_template_that_opening_in_place_gives_and_a_broken_one_its_line_in_order()
    {
        Library.Folder.FileLimit = Library.Folder.FileLimit * 100;
        var broken = Library.Packages.Start("/Visits/Davarod/broken.dlc", "Davarod");
        var missing = Library.Packages.Start("/Visits/Davarod/missing.dlc", "Davarod");
        var good = Library.Packages.Start("/Visits/Davarod/assetBundle.dlc", "Davarod");
        var noSuchObject = Library.Packages.Start("/Visits/Davarod/assetBundle.dlc", "Varlen");
        Assert.Empty(Log);
        Assert.Empty(Library.Packages.Opened);

        host.Step();

        Assert.Equal(["Failed to load AssetBundle: /Visits/Davarod/broken.dlc", "Failed to load AssetBundle: /Visits/Davarod/missing.dlc"], Log);
        Assert.Null(broken.Template);
        Assert.Null(missing.Template);
        Assert.Null(noSuchObject.Template);
        var inPlace = Library.Packages.Open("/Visits/Davarod/assetBundle.dlc", "Davarod")!;
        Assert.Equal(Names(inPlace), Names(good.Template!));
        Assert.Equal(3, Library.Packages.Opened.Count);
    }

    [Fact]
    public void A_package_whose_nodes_nest_100000_deep_is_a_missing_package_not_the_end_of_the_run()
    {
        Library.Folder.FileLimit = long.MaxValue;
        File.WriteAllBytes(Content("/Visits/Davarod/deep.dlc"), Palimpsest.Testing.GltfNodes.Glb(Palimpsest.Testing.GltfNodes.Chain(100_000)));
        var deep = Library.Packages.Start("/Visits/Davarod/deep.dlc", "Root");
        host.Step();

        Assert.Equal(["Failed to load AssetBundle: /Visits/Davarod/deep.dlc"], Log);
        Assert.Null(deep.Template);
        Assert.Null(Library.Packages.Open("/Visits/Davarod/deep.dlc", "Root"));
    }

    [Fact]
    public void A_package_over_the_file_limit_is_not_read_and_its_line_comes_in_its_turn()
    {
        Library.Folder.FileLimit = 10;
        var first = Library.Pictures.Start("/Visits/Davarod/broken.png");
        var package = Library.Packages.Start("/Visits/Davarod/assetBundle.dlc", "Davarod");

        host.Step();

        Assert.True(first.IsDone && package.IsDone);
        Assert.Null(package.Template);
        Assert.Equal(2, Log.Count);
        Assert.StartsWith("Could not load image because it is too large: /Visits/Davarod/broken.png", Log[0]);
        Assert.StartsWith("Failed to load AssetBundle: /Visits/Davarod/assetBundle.dlc (", Log[1]);
        Assert.Empty(Library.Packages.Opened);
    }

    [Fact]
    public void Leaving_the_scene_before_its_loads_finish_releases_the_package_and_makes_no_texture()
    {
        Library.Folder.FileLimit = Library.Folder.FileLimit * 100;
        var textures = engine.Assets.FindAll<Texture>().Count;
        var meshes = engine.Assets.FindAll<Mesh>().Count;
        var picture = Library.Pictures.Start("/Visits/Davarod/good.png");
        var package = Library.Packages.Start("/Visits/Davarod/assetBundle.dlc", "Davarod");

        engine.Scenes.LoadNow("Second");
        host.Step();

        Assert.True(picture.IsDone && package.IsDone);
        Assert.Null(picture.Texture);
        Assert.Null(package.Template);
        Assert.Empty(Library.Packages.Opened);
        Assert.Equal(textures, engine.Assets.FindAll<Texture>().Count);
        Assert.Equal(meshes, engine.Assets.FindAll<Mesh>().Count);
        Assert.Empty(Log);
    }

    [Fact]
    public void A_picture_finished_for_a_scene_is_released_when_that_scene_is_left()
    {
        var picture = Library.Pictures.Start("/Visits/Davarod/good.png");
        host.Step();
        var texture = picture.Texture!;
        Assert.False(texture.IsDestroyed);

        engine.Scenes.LoadNow("Second");
        host.Step();

        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void A_request_known_at_once_to_fail_does_not_hold_the_queue_when_it_does_not_wait_for_workers()
    {
        LoadQueue.Of(engine).WaitForWorkers = false;
        Library.Folder.FileLimit = 10;
        var refused = Library.Pictures.Start("/Visits/Davarod/large.png");
        var refusedPackage = Library.Packages.Start("/Visits/Davarod/assetBundle.dlc", "Davarod");

        host.Step();

        Assert.True(refused.IsDone && refusedPackage.IsDone);
        Assert.Equal(0, LoadQueue.Of(engine).PendingCount);
    }

    private static List<string> Names(SceneObject node)
    {
        var names = new List<string> { node.Name + " " + node.Transform.LocalPosition };
        foreach (var child in node.Transform.Children) names.AddRange(Names(child.SceneObject).Select(n => "  " + n));
        return names;
    }
}
