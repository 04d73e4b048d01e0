using Palimpsest.Content;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Content;

/// <summary>The content library on a bare engine with two empty scenes, so that a scene can be left.</summary>
public sealed class ContentLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "palimpsest-content-library", Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    public ContentLibraryTests()
    {
        engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache")),
            LogToConsole = false,
        });
        engine.Scenes.Register("First", _ => { });
        engine.Scenes.Register("Second", _ => { });
        engine.Scenes.LoadNow("First");
        Library.Folder.Prepare();
    }

    public void Dispose()
    {
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private ContentLibrary Library => ContentLibrary.Of(engine);
    private string Content(string local) => Library.Folder.Path + local;
    private IReadOnlyList<string> Log => engine.Log.Lines;

    [Fact]
    public void Without_a_start_scene_the_folder_is_the_one_under_the_persistent_data_path()
    {
        Assert.Equal(Path.Combine(folder, "data") + "/DLCs", Library.Folder.Path);
        Assert.True(Directory.Exists(Content("/SphereGroups/A/Markers/4")));
        Assert.DoesNotContain(Log, l => l.StartsWith("Removed ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_set_elsewhere_is_where_pictures_and_packages_come_from_but_the_local_manifest_stays_under_the_data_path()
    {
        var elsewhere = Path.Combine(folder, "elsewhere");
        Directory.CreateDirectory(elsewhere + "/Visits/Varlen");
        VisitContent.WritePicture(elsewhere + "/Visits/Varlen/0.png", 8, 4);
        VisitContent.WritePackage(elsewhere + "/Visits/Varlen/assetBundle.dlc", "Varlen");
        File.WriteAllText(Content("/DLCData.json"), "{\"visits\":[]}");

        Library.Folder.Path = elsewhere;

        var picture = Library.Pictures.Load("/Visits/Varlen/0.png")!;
        Assert.Equal((8, 4), (picture.Width, picture.Height));
        Assert.NotNull(Library.Packages.Open("/Visits/Varlen/assetBundle.dlc", "Varlen"));
        Assert.True(Library.Manifest.Load()!.IsObject);
        Assert.Equal(elsewhere + "/DLCData.json", Library.Folder.LocalCopyPath);
    }

    [Theory]
    [InlineData("Visits/Davarod/0.png", true)]
    [InlineData("SphereGroups/A/../B/Spheres/0.jpg", true)]
    [InlineData("../escape.jpg", false)]
    [InlineData("SphereGroups/../../escape.jpg", false)]
    [InlineData("/../../etc/passwd", false)]
    [InlineData("Visits/a\0b.png", false)]
    public void Only_paths_that_stay_inside_the_folder_are_given_out(string relative, bool inside)
    {
        var full = Library.Folder.FileInside(relative);

        if (!inside)
        {
            Assert.Null(full);
            return;
        }
        Assert.Equal(Path.GetFullPath(Library.Folder.Path + "/" + relative), full);
    }

    [Fact]
    public void Preparing_the_folder_removes_the_files_a_killed_run_left_half_written_and_keeps_the_content()
    {
        File.WriteAllText(Content("/SphereGroups/A/Spheres/0.jpg"), "panorama");
        File.WriteAllText(Content("/DLCData.json"), "{}");
        var partial = FileSystem.TemporaryPathFor(Content("/SphereGroups/A/Spheres/1.jpg"), FileSystem.DownloadSuffix);
        var unsaved = FileSystem.TemporaryPathFor(Content("/DLCData.json"), FileSystem.WriteSuffix);
        File.WriteAllText(partial, "half a panorama");
        File.WriteAllText(unsaved, "{\"sphereGr");

        Library.Folder.Prepare();

        Assert.False(File.Exists(partial));
        Assert.False(File.Exists(unsaved));
        Assert.Equal("panorama", File.ReadAllText(Content("/SphereGroups/A/Spheres/0.jpg")));
        Assert.Equal("{}", File.ReadAllText(Content("/DLCData.json")));
        Assert.Single(Log, l => l.StartsWith("Removed 2 unfinished download file(s) left in ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not a picture at all")]
    [InlineData("\u0089PNG\r\n\u001a\n truncated")]
    [InlineData("")]
    public void A_picture_that_does_not_decode_leaves_the_widget_and_the_material_as_they_were_with_one_line_and_no_texture_left(string bytes)
    {
        File.WriteAllText(Content("/Visits/Davarod/0.png"), bytes);
        var shown = new Texture(2, 2, "before");
        var image = new SceneObject("Picture").AddComponent<RawImage>();
        image.Texture = shown;
        var material = new Material(Material.SpritesDiffuse) { MainTexture = shown };
        var assets = engine.Assets.Count;

        Assert.False(Library.Pictures.LoadInto(image, "/Visits/Davarod/0.png"));
        Assert.False(Library.Pictures.LoadInto(material, "/Visits/Davarod/0.png"));

        Assert.Same(shown, image.Texture);
        Assert.Same(shown, material.MainTexture);
        Assert.Equal(assets, engine.Assets.Count);
        Assert.Equal(2, Log.Count(l => l == "Could not decode image: /Visits/Davarod/0.png"));
    }

    [Fact]
    public void A_picture_goes_into_a_widget_and_into_a_material_as_its_main_texture()
    {
        VisitContent.WritePicture(Content("/SphereGroups/A/Spheres/0.jpg"), 32, 16);
        var material = new Material(Material.SpritesDiffuse);
        var image = new SceneObject("Picture").AddComponent<RawImage>();

        Assert.True(Library.Pictures.LoadInto(material, "/SphereGroups/A/Spheres/0.jpg"));
        Assert.True(Library.Pictures.LoadInto(image, "/SphereGroups/A/Spheres/0.jpg"));

        Assert.Equal((32, 16), (material.MainTexture!.Width, material.MainTexture.Height));
        Assert.NotSame(material.MainTexture, image.Texture);
        Assert.Equal((32, 16), (image.Texture!.Width, image.Texture.Height));
    }

    [Fact]
    public void Leaving_a_scene_releases_the_pictures_and_packages_it_opened_and_nothing_else()
    {
        VisitContent.WritePicture(Content("/Visits/Davarod/0.png"), 8, 8);
        VisitContent.WritePackage(Content("/Visits/Davarod/assetBundle.dlc"), "Davarod");
        var picture = Library.Pictures.Load("/Visits/Davarod/0.png")!;
        var template = Library.Packages.Open("/Visits/Davarod/assetBundle.dlc", "Davarod")!;
        var ownTexture = new Texture(4, 4, "made by the scene itself");
        var atlas = new Texture(4, 4, "font atlas");
        atlas.Keep();

        engine.Scenes.LoadNow("Second");
        var opened = Library.Pictures.Load("/Visits/Davarod/0.png")!;
        var reopened = Library.Packages.Open("/Visits/Davarod/assetBundle.dlc", "Davarod")!;

        Assert.True(picture.IsDestroyed);
        Assert.True(template.IsDestroyed);
        Assert.False(ownTexture.IsDestroyed);
        Assert.False(atlas.IsDestroyed);
        Assert.Single(Library.Packages.Opened);

        engine.Scenes.LoadNow("First");
        Assert.True(opened.IsDestroyed);
        Assert.True(reopened.IsDestroyed);
        Assert.Empty(Library.Packages.Opened);
    }

    [Fact]
    public void A_package_released_by_hand_is_not_released_again_when_its_scene_is_left()
    {
        VisitContent.WritePackage(Content("/Visits/Duveza/assetBundle.dlc"), "Duveza");
        Library.Packages.Open("/Visits/Duveza/assetBundle.dlc", "Duveza");
        Library.Packages.ReleaseAll();
        var template = Library.Packages.Open("/Visits/Duveza/assetBundle.dlc", "Duveza")!;

        engine.Scenes.LoadNow("Second");

        Assert.True(template.IsDestroyed);
        Assert.Empty(Library.Packages.Opened);
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void Destroying_every_texture_spares_the_ones_kept_for_the_whole_run()
    {
        var atlas = new Texture(4, 4, "font atlas");
        atlas.Keep();
        var picture = new Texture(4, 4, "picture");

        Library.Pictures.DestroyAll();

        Assert.False(atlas.IsDestroyed);
        Assert.True(picture.IsDestroyed);
    }

    [Theory]
    [InlineData("{\"sphereGroups\":[")]
    [InlineData("")]
    public void An_unreadable_local_manifest_loads_as_nothing_with_the_path_in_the_log(string text)
    {
        File.WriteAllText(Content("/DLCData.json"), text);

        Assert.Null(Library.Manifest.Load());

        Assert.Single(Log, l => l.StartsWith("Could not load " + Path.Combine(folder, "data") + "/DLCs/DLCData.json (", StringComparison.Ordinal));
    }
}
