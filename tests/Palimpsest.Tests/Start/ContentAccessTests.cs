using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Start;

public sealed class ContentAccessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-content-access", Guid.NewGuid().ToString("N"));
    private Engine engine;

    public ContentAccessTests()
    {
        engine = NewEngine(PlatformKind.Linux);
        DLCManager.DLCFolderPath = DataDir + "/DLCs";
        DLCManager.assetBundles.Clear();
    }

    private string DataDir => Path.Combine(folder, "data");

    private Engine NewEngine(PlatformKind platform)
    {
        var created = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(DataDir, Path.Combine(folder, "cache")),
            Platform = platform,
            LogToConsole = false,
        });
        created.Scenes.Register("Bare", _ => { });
        created.Scenes.LoadNow("Bare");
        return created;
    }

    public void Dispose()
    {
        DLCManager.UnloadAssetBundles();
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private IReadOnlyList<string> Log => engine.Log.Lines;

    private List<string> Tree() =>
        Directory.EnumerateDirectories(DLCManager.DLCFolderPath, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(DLCManager.DLCFolderPath, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Creating_the_tree_twice_gives_the_same_tree_and_leaves_files_alone()
    {
        DLCManager.CreateDirectories();
        var first = Tree();
        File.WriteAllText(DLCManager.DLCFolderPath + "/SphereGroups/C/Spheres/0.jpg", "panorama");

        DLCManager.CreateDirectories();

        Assert.Equal(first, Tree());
        Assert.Equal("panorama", File.ReadAllText(DLCManager.DLCFolderPath + "/SphereGroups/C/Spheres/0.jpg"));
        Assert.Equal(2 + 6 * 8 + 3 * 7, first.Count);
        Assert.Contains("SphereGroups/F/Markers/4", first);
        Assert.Contains("SphereGroups/A/Spheres", first);
        Assert.Contains("Visits/Varlen/Markers/4", first);
        Assert.DoesNotContain("Visits/Varlen/Markers/5", first);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "android")]
    [InlineData(PlatformKind.IOS, "ios")]
    [InlineData(PlatformKind.MacOS, "osx")]
    [InlineData(PlatformKind.Windows, "windows")]
    [InlineData(PlatformKind.Linux, "ios")]
    [InlineData(PlatformKind.Other, "ios")]
    public void The_manifest_request_names_the_platform(PlatformKind platform, string name)
    {
        engine.Dispose();
        engine = NewEngine(platform);

        Assert.Equal(name, DLCManager.getPlatformName());
    }

    [Fact]
    public void A_missing_image_is_logged_and_leaves_the_widget_as_it_was()
    {
        var image = new SceneObject("Picture").AddComponent<RawImage>();
        var shown = new Texture(2, 2, "before");
        image.Texture = shown;
        var assets = engine.Assets.Count;

        DLCManager.LoadImage(image, "/Visits/Davarod/0.png");

        Assert.Same(shown, image.Texture);
        Assert.Equal(assets, engine.Assets.Count);
        Assert.Contains("Could not load image because it doesn't exist: /Visits/Davarod/0.png", Log);
    }

    [Fact]
    public void An_image_file_is_decoded_into_a_new_texture_that_the_widget_shows()
    {
        Directory.CreateDirectory(DLCManager.DLCFolderPath + "/Visits/Davarod");
        VisitContent.WritePicture(DLCManager.DLCFolderPath + "/Visits/Davarod/0.png", 64, 48);
        var image = new SceneObject("Picture").AddComponent<RawImage>();

        DLCManager.LoadImage(image, "/Visits/Davarod/0.png");

        var texture = Assert.IsType<Texture>(image.Texture);
        Assert.Equal((64, 48), (texture.Width, texture.Height));
    }

    [Fact]
    public void Without_a_local_copy_nothing_is_loaded_and_the_full_path_is_logged()
    {
        Assert.Null(DLCManager.LoadDLCData());

        Assert.Contains("Could not load " + DataDir + "/DLCs/DLCData.json", Log);
    }

    [Fact]
    public void A_package_without_the_named_object_stays_open_until_released_and_opens_again_afterwards()
    {
        Directory.CreateDirectory(DLCManager.DLCFolderPath + "/Visits/Duveza");
        VisitContent.WritePackage(DLCManager.DLCFolderPath + "/Visits/Duveza/assetBundle.dlc", "Duveza");

        Assert.Null(DLCManager.LoadAssetBundle("/Visits/Duveza/assetBundle.dlc", "duveza"));
        Assert.Single(DLCManager.assetBundles);

        DLCManager.UnloadAssetBundles();
        Assert.Empty(DLCManager.assetBundles);

        var template = DLCManager.LoadAssetBundle("/Visits/Duveza/assetBundle.dlc", "Duveza");
        Assert.Equal("Duveza", template?.Name);
        Assert.Single(DLCManager.assetBundles);
    }

    [Theory]
    [InlineData("not a glTF file")]
    [InlineData("glTF\u0002\0\0\0truncated")]
    [InlineData(null)]
    public void A_file_that_is_no_package_cannot_be_opened_and_is_not_kept(string? content)
    {
        Directory.CreateDirectory(DLCManager.DLCFolderPath + "/Visits/Varlen");
        if (content is not null) File.WriteAllText(DLCManager.DLCFolderPath + "/Visits/Varlen/assetBundle.dlc", content);

        Assert.Null(DLCManager.LoadAssetBundle("/Visits/Varlen/assetBundle.dlc", "Varlen"));

        Assert.Empty(DLCManager.assetBundles);
        Assert.Contains("Failed to load AssetBundle: /Visits/Varlen/assetBundle.dlc", Log);
    }
}
