using System.Text.Json.Nodes;
using NetVips;
using Palimpsest.Content;
using Palimpsest.Pack.Authoring;
using Palimpsest.Pack.Publish;
using Palimpsest.Pack.Tiles;
using Palimpsest.Tests.Pack.Authoring;
using Palimpsest.Tour.Paths;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Tests.Pack.Tiles;

public sealed class TiledBuildTests : IDisposable
{
    private const int Width = 4200;
    private readonly AuthorFolder folder = new();

    public TiledBuildTests()
    {
        // the first sphere's panorama is wider than the app's texture; the second stays 64 × 32
        DirectionPanorama.Write(Path.Combine(folder.Source, "photos/A-1780.jpg"), Width);
        var result = PackBuilder.Build(folder.Source, folder.Out);
        Assert.True(result.Built, string.Join("\n", result.Problems));
        Assert.Equal((1, 0), (result.Tiled, result.TilesKept));
    }

    public void Dispose() => folder.Dispose();

    private JsonNode Manifest() => JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Out, PackLayout.ManifestFile)))!;

    private JsonNode Sphere(JsonNode manifest, int s) => manifest["sphereGroups"]![0]!["spheres"]![s]!;

    private string InPack(JsonNode? link) => Path.Combine(folder.Out, (string)link!);

    [Fact]
    public void A_wide_panorama_becomes_the_apps_texture_beside_its_tiles_and_preview()
    {
        var manifest = Manifest();
        var sphere = Sphere(manifest, 0);
        Assert.Equal("spheres/A/0/r1/panorama.jpg", (string)sphere["texture"]!);
        using (var texture = Image.NewFromFile(InPack(sphere["texture"])))
            Assert.Equal((PanoramaTiler.TextureWidth, PanoramaTiler.TextureWidth / 2), (texture.Width, texture.Height));
        Assert.Equal(Math.Round(new FileInfo(InPack(sphere["texture"])).Length / 1e6, 3), (double)sphere["size"]!, 3);

        var tiles = sphere["tiles"]!;
        Assert.Equal(("spheres/A/0/tiles/r1/tiles.zip", "spheres/A/0/tiles/r1/preview.jpg", 1),
            ((string)tiles["file"]!, (string)tiles["preview"]!, (int)tiles["changed"]!));
        Assert.Equal(Math.Round((new FileInfo(InPack(tiles["file"])).Length + new FileInfo(InPack(tiles["preview"])).Length) / 1e6, 3),
            (double)tiles["size"]!, 3);
        using (var file = TileFile.Open(InPack(tiles["file"])))
        {
            Assert.Equal((Width, Width / 2, 512), (file.Index.SourceWidth, file.Index.SourceHeight, file.Index.TileSize));
            Assert.Equal([263, 525, 1050], file.Index.FaceSizes);
            Assert.Equal(ContentHash.Of(File.ReadAllBytes(Path.Combine(folder.Source, "photos/A-1780.jpg"))), file.Index.SourceHash);
        }
        using (var preview = Image.NewFromFile(InPack(tiles["preview"])))
            Assert.Equal((1024, 512), (preview.Width, preview.Height));
        Assert.Null(Sphere(manifest, 1)["tiles"]);
    }

    [Fact]
    public void A_rebuild_of_the_same_panorama_keeps_its_tiles_and_revisions()
    {
        var before = File.ReadAllBytes(Path.Combine(folder.Out, PackLayout.ManifestFile));

        var again = PackBuilder.Build(folder.Source, folder.Out);

        Assert.True(again.Built);
        Assert.Equal((0, 1, 0, 0), (again.Tiled, again.TilesKept, again.FilesWritten, again.FilesRemoved));
        Assert.Empty(again.Raised);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(folder.Out, PackLayout.ManifestFile)));
    }

    [Fact]
    public void A_changed_panorama_raises_both_the_texture_and_the_tiles()
    {
        var old = Sphere(Manifest(), 0);
        DirectionPanorama.Write(Path.Combine(folder.Source, "photos/A-1780.jpg"), Width + 200);

        var again = PackBuilder.Build(folder.Source, folder.Out);

        Assert.True(again.Built);
        Assert.Equal((1, 0), (again.Tiled, again.TilesKept));
        Assert.Equal(["/sphereGroups/0/spheres/0", "/sphereGroups/0/spheres/0/tiles"], again.Raised);
        var sphere = Sphere(Manifest(), 0);
        Assert.Equal((2, 2), ((int)sphere["changed"]!, (int)sphere["tiles"]!["changed"]!));
        Assert.Equal("spheres/A/0/tiles/r2/tiles.zip", (string)sphere["tiles"]!["file"]!);
        // the previous files stay for the devices that still hold the previous manifest, until the next build
        Assert.True(File.Exists(InPack(old["tiles"]!["file"])));
        using var file = TileFile.Open(InPack(sphere["tiles"]!["file"]));
        Assert.Equal(Width + 200, file.Index.SourceWidth);
    }

    [Fact]
    public void The_apps_planner_passes_over_the_tiles()
    {
        using var content = new Palimpsest.Tests.Content.TempContentFolder();
        var planner = new UpdatePlanner(content.Path, null, _ => { })
        {
            newDLCData = Palimpsest.Platform.Json.JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Out, PackLayout.ManifestFile))),
        };
        planner.CreateDownloadList();
        var manifest = Manifest();
        Assert.Contains(planner.downloadList, d => d.downloadLink == (string)Sphere(manifest, 0)["texture"]!);
        Assert.DoesNotContain(planner.downloadList, d => d.downloadLink != null && d.downloadLink.Contains("tiles", StringComparison.Ordinal));
    }

    [Fact]
    public void A_published_tree_links_and_holds_the_tiles_and_the_preview()
    {
        var tree = Path.Combine(folder.Root, "tree");
        StaticTreePublisher.Publish(folder.Out, tree, "https://cdn.example.org/", prune: false);
        var answer = JsonNode.Parse(File.ReadAllText(Path.Combine(tree, "api/v1/dlcs/android")))!["data"]![0]!;
        var tiles = Sphere(answer, 0)["tiles"]!;
        Assert.Equal("https://cdn.example.org/files/spheres/A/0/tiles/r1/tiles.zip", (string)tiles["file"]!);
        Assert.Equal("https://cdn.example.org/files/spheres/A/0/tiles/r1/preview.jpg", (string)tiles["preview"]!);
        Assert.True(File.Exists(Path.Combine(tree, "files/spheres/A/0/tiles/r1/tiles.zip")));
        Assert.True(File.Exists(Path.Combine(tree, "files/spheres/A/0/tiles/r1/preview.jpg")));
    }

    [Fact]
    public void The_content_servers_links_name_the_tiles_and_the_preview()
    {
        var manifest = Manifest();
        Assert.Contains("spheres/A/0/tiles/r1/tiles.zip", ManifestLinks.Relative(manifest));
        ManifestLinks.MakeAbsolute(manifest, "http://127.0.0.1:5080/");
        Assert.Equal("http://127.0.0.1:5080/files/spheres/A/0/tiles/r1/tiles.zip", (string)Sphere(manifest, 0)["tiles"]!["file"]!);
        Assert.Equal("http://127.0.0.1:5080/files/spheres/A/0/tiles/r1/preview.jpg", (string)Sphere(manifest, 0)["tiles"]!["preview"]!);
    }
}
