using System.Text.Json.Nodes;
using Palimpsest.Pack.Authoring;
using Palimpsest.Tour.Authoring;
using SkiaSharp;

namespace Palimpsest.Tests.Pack.Authoring;

public class PackRevisionTests
{
    private const string Sphere0 = "/sphereGroups/0/spheres/0";
    private const string Sphere1 = "/sphereGroups/0/spheres/1";

    private static JsonNode Manifest(string pack) => JsonNode.Parse(File.ReadAllText(Path.Combine(pack, PackLayout.ManifestFile)))!;

    // The "changed" of every entry, by the pointer of its place in the manifest.
    private static Dictionary<string, int> Revisions(string pack)
    {
        var manifest = Manifest(pack);
        var revisions = new Dictionary<string, int>();
        void Entry(string at, JsonNode entry)
        {
            revisions[at] = (int)entry["changed"]!;
            var markers = entry["markers"]!.AsArray();
            for (var k = 0; k < markers.Count; k++) revisions[$"{at}/markers/{k}"] = (int)markers[k]!["changed"]!;
        }
        var spheres = manifest["sphereGroups"]![0]!["spheres"]!.AsArray();
        for (var s = 0; s < spheres.Count; s++) Entry($"/sphereGroups/0/spheres/{s}", spheres[s]!);
        Entry("/visits/0", manifest["visits"]![0]!);
        return revisions;
    }

    public static TheoryData<string, string[]> Edits => new()
    {
        { "nothing", [] },
        { "panorama of the second sphere", [Sphere1] },
        { "picture of a sphere marker", [Sphere0 + "/markers/0"] },
        { "card of the visit", ["/visits/0"] },
        { "picture of the visit marker", ["/visits/0/markers/0"] },
        // The app keeps a sphere's panorama by its position but its markers' pictures by its title.
        { "title of the second sphere", [Sphere1 + "/markers/0"] },
        // A visit's files and its markers' pictures all lie in the folder named by its title.
        { "title of the visit", ["/visits/0", "/visits/0/markers/0"] },
        // The app pairs entries by position: the new first sphere shows the same panorama as the old first (so that file
        // stays) under another title (so its marker's pictures move); the old spheres shift and differ from what held
        // their positions; the last is new.
        { "sphere inserted first", [Sphere0 + "/markers/0", Sphere1, Sphere1 + "/markers/0", "/sphereGroups/0/spheres/2", "/sphereGroups/0/spheres/2/markers/0"] },
        { "heading of a marker", [] },
        { "marker moved", [] },
        { "marker removed", [] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_rebuild_raises_changed_exactly_for_the_entries_whose_files_the_app_must_fetch_again(string edit, string[] raised)
    {
        using var folder = new AuthorFolder();
        Assert.True(PackBuilder.Build(folder.Source, folder.Out).Built);
        var before = Revisions(folder.Out);
        Edit(folder, edit);

        var result = PackBuilder.Build(folder.Source, folder.Out);

        Assert.True(result.Built, string.Join("\n", result.Problems));
        Assert.Equal(raised, result.Raised);
        var after = Revisions(folder.Out);
        foreach (var (at, revision) in after)
            Assert.Equal(raised.Contains(at) ? before.GetValueOrDefault(at) + 1 : before.GetValueOrDefault(at, 1), revision);
        Assert.All(Links(folder.Out), link => Assert.True(File.Exists(Path.Combine(folder.Out, link)), link));
    }

    private static void Edit(AuthorFolder folder, string edit)
    {
        switch (edit)
        {
            case "nothing": break;
            case "panorama of the second sphere": folder.WriteFile("photos/A-1860.jpg", AuthorFolder.Jpeg(64, 32, SKColors.Navy)); break;
            case "picture of a sphere marker": folder.WriteFile("pictures/eglise.jpg", AuthorFolder.Jpeg(32, 24, SKColors.Gold)); break;
            case "card of the visit": folder.WriteFile("pictures/davarod.png", AuthorFolder.Png(40, 30, SKColors.Coral)); break;
            case "picture of the visit marker": folder.WriteFile("pictures/davarod-halle.jpg", AuthorFolder.Jpeg(32, 24, SKColors.Gold)); break;
            case "title of the second sphere": folder.Sphere(1)["title"] = "Second Empire"; break;
            case "title of the visit":
                folder.Visit["title"] = "Duveza";
                folder.WriteFile("models/davarod.glb", AuthorFolder.Model("Duveza", markers: 1));
                break;
            case "sphere inserted first":
                var first = folder.Sphere(0).DeepClone();
                first["title"] = "1700";
                folder.Tour["sphereGroups"]![0]!["spheres"]!.AsArray().Insert(0, first);
                break;
            case "heading of a marker": folder.Sphere(0)["markers"]![0]!["heading"] = "L'église Saint-Aubin"; break;
            case "marker moved": folder.Sphere(0)["markers"]![0]!["yaw"] = 90; break;
            case "marker removed": folder.Sphere(1)["markers"]!.AsArray().Clear(); break;
            default: throw new ArgumentException(edit);
        }
        folder.Save();
    }

    [Theory]
    [InlineData("heading of a marker")]
    [InlineData("marker moved")]
    [InlineData("marker removed")]
    public void A_rebuild_that_changes_only_the_manifest_says_devices_will_not_see_it(string edit)
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        Edit(folder, edit);

        var result = PackBuilder.Build(folder.Source, folder.Out);

        Assert.StartsWith("The manifest changed but no entry's files did", Assert.Single(result.Notes), StringComparison.Ordinal);
        Assert.Empty(PackBuilder.Build(folder.Source, folder.Out).Notes);
    }

    [Fact]
    public void A_tour_json_saved_with_a_byte_order_mark_builds()
    {
        using var folder = new AuthorFolder();
        var path = Path.Combine(folder.Source, TourFile.Name);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        Assert.True(PackBuilder.Build(folder.Source, folder.Out).Built);
    }

    [Fact]
    public void A_rebuild_with_nothing_changed_writes_no_file_and_the_same_manifest()
    {
        using var folder = new AuthorFolder();
        var first = PackBuilder.Build(folder.Source, folder.Out);
        var tree = TourProblemTests.Tree(folder.Out);

        var second = PackBuilder.Build(folder.Source, folder.Out);

        Assert.Equal(7, first.FilesWritten);
        Assert.Equal((0, 0), (second.FilesWritten, second.FilesRemoved));
        Assert.Equal(tree, TourProblemTests.Tree(folder.Out));
        Assert.Empty(second.Notes);
    }

    [Fact]
    public void A_raised_entry_gets_a_new_revision_folder_and_the_replaced_manifest_keeps_its_files_for_one_build()
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        var r1 = "spheres/A/1/r1/panorama.jpg";
        Assert.Equal(r1, (string)Manifest(folder.Out)["sphereGroups"]![0]!["spheres"]![1]!["texture"]!);

        folder.WriteFile("photos/A-1860.jpg", AuthorFolder.Jpeg(64, 32, SKColors.Navy));
        PackBuilder.Build(folder.Source, folder.Out);
        Assert.Equal("spheres/A/1/r2/panorama.jpg", (string)Manifest(folder.Out)["sphereGroups"]![0]!["spheres"]![1]!["texture"]!);
        Assert.True(File.Exists(Path.Combine(folder.Out, r1)), "a visitor who fetched the replaced manifest could not finish");

        folder.WriteFile("photos/A-1860.jpg", AuthorFolder.Jpeg(64, 32, SKColors.Maroon));
        var third = PackBuilder.Build(folder.Source, folder.Out);
        Assert.False(File.Exists(Path.Combine(folder.Out, r1)), "a file that neither manifest names stayed");
        Assert.True(File.Exists(Path.Combine(folder.Out, "spheres/A/1/r2/panorama.jpg")));
        Assert.Equal(1, third.FilesRemoved);
        Assert.Equal(Links(folder.Out).Concat(["spheres/A/1/r2/panorama.jpg", PackLayout.ManifestFile]).Order(StringComparer.Ordinal),
            Directory.EnumerateFiles(folder.Out, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder.Out, f)).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("photos/A-1860.jpg", "spheres/A/1/r1/panorama.jpg")]
    [InlineData("pictures/eglise.jpg", "spheres/A/0/markers/0/r1/0.jpg")]
    [InlineData("pictures/davarod.png", "visits/0/r1/card.png")]
    [InlineData("pictures/davarod.png", "visits/0/r1/model.glb")]
    [InlineData("pictures/davarod-halle.jpg", "visits/0/markers/0/r1/0.jpg")]
    public void Every_kind_of_file_the_replaced_manifest_names_stays_for_one_build(string changed, string kept)
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        var picture = changed.EndsWith(".png", StringComparison.Ordinal) ? AuthorFolder.Png(40, 30, SKColors.Coral)
            : changed.StartsWith("photos/", StringComparison.Ordinal) ? AuthorFolder.Jpeg(64, 32, SKColors.Navy) : AuthorFolder.Jpeg(32, 24, SKColors.Gold);
        folder.WriteFile(changed, picture);

        PackBuilder.Build(folder.Source, folder.Out);

        Assert.DoesNotContain(kept, Links(folder.Out));
        Assert.True(File.Exists(Path.Combine(folder.Out, kept)), kept + " went while the replaced manifest still names it");
    }

    [Fact]
    public void A_sphere_marker_stands_where_its_yaw_pitch_and_distance_say()
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);

        var markers = Manifest(folder.Out)["sphereGroups"]![0]!["spheres"]!;
        var expected = new[] { MarkerDirection.ToPosition(37.8, 4.1), MarkerDirection.ToPosition(-20, -5, 3) };
        for (var s = 0; s < 2; s++)
        {
            var marker = markers[s]!["markers"]![0]!;
            Assert.Equal(expected[s].X, (float)marker["x"]!, 0.001f);
            Assert.Equal(expected[s].Y, (float)marker["y"]!, 0.001f);
            Assert.Equal(expected[s].Z, (float)marker["z"]!, 0.001f);
        }
    }

    [Fact]
    public void A_revision_whose_folder_already_holds_other_bytes_is_passed_over()
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        var stale = Path.Combine(folder.Out, "spheres/A/1/r2/panorama.jpg");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, AuthorFolder.Jpeg(64, 32, SKColors.Black));
        var staleBytes = File.ReadAllBytes(stale);

        folder.WriteFile("photos/A-1860.jpg", AuthorFolder.Jpeg(64, 32, SKColors.Navy));
        PackBuilder.Build(folder.Source, folder.Out);

        var sphere = Manifest(folder.Out)["sphereGroups"]![0]!["spheres"]![1]!;
        Assert.Equal(3, (int)sphere["changed"]!);
        Assert.Equal("spheres/A/1/r3/panorama.jpg", (string)sphere["texture"]!);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Source, "photos/A-1860.jpg")), File.ReadAllBytes(Path.Combine(folder.Out, "spheres/A/1/r3/panorama.jpg")));
        Assert.False(File.Exists(stale) && !File.ReadAllBytes(stale).AsSpan().SequenceEqual(staleBytes), "bytes under a revision path changed");
    }

    [Fact]
    public void A_pack_built_elsewhere_continues_the_revisions_of_the_previous_pack_given()
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        folder.WriteFile("photos/A-1860.jpg", AuthorFolder.Jpeg(64, 32, SKColors.Navy));
        PackBuilder.Build(folder.Source, folder.Out);
        var next = Path.Combine(folder.Root, "next");

        folder.WriteFile("pictures/eglise.jpg", AuthorFolder.Jpeg(32, 24, SKColors.Gold));
        folder.WriteFile("pictures/davarod.png", AuthorFolder.Png(40, 30, SKColors.Coral));
        var result = PackBuilder.Build(folder.Source, next, previousDir: folder.Out);

        Assert.Equal([Sphere0 + "/markers/0", "/visits/0"], result.Raised);
        var revisions = Revisions(next);
        Assert.Equal((2, 2, 1, 2, 1), (revisions[Sphere0 + "/markers/0"], revisions[Sphere1], revisions[Sphere0], revisions["/visits/0"], revisions["/visits/0/markers/0"]));
        Assert.All(Links(next), link => Assert.True(File.Exists(Path.Combine(next, link)), link));
    }

    [Theory]
    [InlineData("3.9", 3, false)]
    [InlineData("\"7\"", 7, false)]
    [InlineData("\" 7e1 \"", 70, false)]
    [InlineData("\"abc\"", 0, false)]
    [InlineData("null", 0, false)]
    // Below 0 no revision folder can be named; 0 is still a rise for the app.
    [InlineData("-4", 0, true)]
    public void An_unchanged_entry_keeps_the_revision_the_app_reads_from_the_previous_manifest(string written, int kept, bool raised)
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        var path = Path.Combine(folder.Out, PackLayout.ManifestFile);
        var manifest = Manifest(folder.Out);
        manifest["sphereGroups"]![0]!["spheres"]![1]!["changed"] = JsonNode.Parse(written);
        File.WriteAllText(path, manifest.ToJsonString());

        var result = PackBuilder.Build(folder.Source, folder.Out);

        Assert.Equal(kept, Revisions(folder.Out)[Sphere1]);
        Assert.Equal($"spheres/A/1/r{kept}/panorama.jpg", (string)Manifest(folder.Out)["sphereGroups"]![0]!["spheres"]![1]!["texture"]!);
        Assert.Equal(raised ? [Sphere1] : [], result.Raised);
    }

    [Fact]
    public void A_previous_manifest_with_absolute_links_counts_every_entry_as_changed()
    {
        using var folder = new AuthorFolder();
        PackBuilder.Build(folder.Source, folder.Out);
        var published = Path.Combine(folder.Root, "published");
        Directory.CreateDirectory(published);
        var manifest = File.ReadAllText(Path.Combine(folder.Out, PackLayout.ManifestFile)).Replace("\"spheres/", "\"https://cdn.example/spheres/")
            .Replace("\"visits/", "\"https://cdn.example/visits/");
        File.WriteAllText(Path.Combine(published, PackLayout.ManifestFile), manifest);

        PackBuilder.Build(folder.Source, Path.Combine(folder.Root, "next"), previousDir: published);

        Assert.All(Revisions(Path.Combine(folder.Root, "next")).Values, revision => Assert.Equal(2, revision));
    }

    [Fact]
    public void A_previous_folder_without_a_manifest_is_a_problem_and_nothing_is_written()
    {
        using var folder = new AuthorFolder();
        var result = PackBuilder.Build(folder.Source, folder.Out, previousDir: Path.Combine(folder.Root, "nowhere"));

        Assert.Equal("--previous", Assert.Single(result.Problems).File);
        Assert.False(Directory.Exists(folder.Out));
    }

    /// <summary>Every link of the pack's manifest.</summary>
    public static List<string> Links(string pack)
    {
        var manifest = Manifest(pack);
        var links = new List<string>();
        foreach (var group in manifest["sphereGroups"]!.AsArray())
            foreach (var sphere in group!["spheres"]!.AsArray())
            {
                links.Add((string)sphere!["texture"]!);
                foreach (var marker in sphere["markers"]!.AsArray()) links.AddRange(marker!["images"]!.AsArray().Select(i => (string)i!));
            }
        foreach (var visit in manifest["visits"]!.AsArray())
        {
            links.Add((string)visit!["image"]!);
            links.Add((string)visit["assetBundle"]!);
            foreach (var marker in visit["markers"]!.AsArray()) links.AddRange(marker!["images"]!.AsArray().Select(i => (string)i!));
        }
        return links;
    }

    [SmallDiskFact]
    public void A_rebuild_cut_short_by_a_full_disk_leaves_the_earlier_pack_as_it_was_without_its_new_revision_folders()
    {
        using var folder = new AuthorFolder();
        using var disk = Palimpsest.Testing.SmallDisk.Mount(1);
        var pack = Path.Combine(disk.Path, "pack");
        Assert.Empty(PackBuilder.Build(folder.Source, pack).Problems);
        var before = Tree(pack);
        folder.WriteFile("photos/A-1860.jpg", AuthorFolder.NoisyJpeg(2048, 1024, seed: 7));

        Assert.ThrowsAny<IOException>(() => PackBuilder.Build(folder.Source, pack));

        Assert.Equal(before, Tree(pack));
    }

    private static List<string> Tree(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToList();
}
