using System.Text.Json.Nodes;
using Palimpsest.ContentServer;
using Palimpsest.Pack.Publish;
using Palimpsest.Tests.Tour;

namespace Palimpsest.Tests.Pack.Publish;

public sealed class PublishTests : IDisposable
{
    private const string Cdn = "https://cdn.example.org/tour/";
    private const string MarkerPlace = "visits[0].markers[0].images[0]";
    private readonly PublishPack pack = new();

    public PublishTests()
    {
        Link("out.jpg", Path.Combine(pack.Root, "secret.txt"));
        Link("away", pack.Root);
        Link("loop-a", "loop-b");
        Link("loop-b", "loop-a");
        Link("alias.png", "visits/Davarod/card.png");
        Link("v", "visits");
    }

    private void Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(pack.Pack, name), target);

    public void Dispose() => pack.Dispose();

    private PublishSummary Publish(string baseUrl = Cdn, bool prune = false) => StaticTreePublisher.Publish(pack.Pack, pack.Tree, baseUrl, prune);

    private string Answer(string platform = "android") => File.ReadAllText(Path.Combine(pack.Tree, "api/v1/dlcs", platform));

    private static IEnumerable<string> Links(JsonNode node) => node switch
    {
        JsonObject o => o.SelectMany(p => p.Value is null ? [] : Links(p.Value)),
        JsonArray a => a.SelectMany(e => e is null ? [] : Links(e)),
        JsonValue v when v.TryGetValue<string>(out var s) && s.StartsWith("http", StringComparison.Ordinal) => [s],
        _ => [],
    };

    [Theory]
    [InlineData(Cdn)]
    [InlineData("https://cdn.example.org/tour")]
    [InlineData("HTTPS://CDN.example.org:443/a b/")]
    [InlineData("http://127.0.0.1:8080")]
    public async Task Every_platforms_answer_is_the_one_the_content_server_gives_for_the_same_public_address(string baseUrl)
    {
        Publish(baseUrl);

        await using var server = await ContentServerHost.StartAsync(pack.Pack, publicUrl: baseUrl);
        using var http = new HttpClient();
        foreach (var platform in StaticTreePublisher.Platforms)
        {
            var served = await http.GetByteArrayAsync(server.Origin + "api/v1/dlcs/" + platform);
            Assert.Equal(served, File.ReadAllBytes(Path.Combine(pack.Tree, "api/v1/dlcs", platform)));
        }
    }

    [Fact]
    public void Each_link_is_absolute_under_the_base_url_and_names_a_copy_of_its_file_and_only_linked_files_are_copied()
    {
        Publish();

        var links = Links(JsonNode.Parse(Answer())!).ToList();
        Assert.Contains(Cdn + "files/spheres/A/r3/vue%20d%27%C3%A9t%C3%A9%20n%C2%B01.jpg", links);
        Assert.Contains(PublishPack.ExternalLink, links);
        var local = links.Where(l => l != PublishPack.ExternalLink).ToList();
        Assert.Equal(PublishPack.LinkedFiles.Length, local.Count);
        foreach (var link in local)
        {
            Assert.StartsWith(Cdn + "files/", link);
            var relative = Uri.UnescapeDataString(link[(Cdn.Length + "files/".Length)..]);
            Assert.Equal(pack.Read(relative), File.ReadAllBytes(Path.Combine(pack.Tree, "files", relative)));
        }
        Assert.Equal(PublishPack.LinkedFiles.Order(StringComparer.Ordinal),
            GeneratedPacks.Files(Path.Combine(pack.Tree, "files")));
        Assert.Equal(["android", "ios", "osx", "windows"], GeneratedPacks.Files(Path.Combine(pack.Tree, "api/v1/dlcs")));
        Assert.Equal("kept", JsonNode.Parse(Answer())!["data"]![0]!["visits"]![0]!["extra"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("alias.png", "alias.png", "visits/Davarod/card.png")]
    [InlineData("v/Davarod/card.png", "v/Davarod/card.png", "visits/Davarod/card.png")]
    [InlineData("visits\\Davarod\\card.png", "visits/Davarod/card.png", "visits/Davarod/card.png")]
    public void A_link_that_stays_in_the_pack_is_published_as_a_plain_file_with_its_targets_bytes(string link, string published, string source)
    {
        pack.WriteManifest(PublishPack.ManifestWithMarkerLink(link));
        Publish();

        var copy = Path.Combine(pack.Tree, "files", published);
        Assert.Null(new FileInfo(copy).LinkTarget);
        Assert.Equal(pack.Read(source), File.ReadAllBytes(copy));
        Assert.Contains(Cdn + "files/" + string.Join('/', published.Split('/').Select(Uri.EscapeDataString)), Links(JsonNode.Parse(Answer())!));
    }

    [Theory]
    [InlineData("../secret.txt", "climbs out of its folder with \"..\"")]
    [InlineData("visits/../../secret.txt", "climbs out of its folder with \"..\"")]
    [InlineData("..\\secret.txt", "climbs out of its folder with \"..\"")]
    [InlineData("/etc/hostname", "an absolute path")]
    [InlineData("\\etc\\hostname", "an absolute path")]
    [InlineData("visits//Davarod/card.png", "not a plain path")]
    [InlineData("./visits/Davarod/card.png", "not a plain path")]
    [InlineData("visits/Davarod/", "not a plain path")]
    [InlineData("", "not a plain path")]
    [InlineData("out.jpg", "leads out of the pack folder through a symbolic link")]
    [InlineData("away/secret.txt", "leads out of the pack folder through a symbolic link")]
    [InlineData("loop-a", "loop of symbolic links")]
    [InlineData("visits/Davarod/missing.jpg", "not a file of the pack")]
    [InlineData("visits/Davarod", "not a file of the pack")]
    public void A_refused_link_names_its_place_and_why_and_leaves_the_tree_as_it_was(string link, string why)
    {
        Publish();
        var before = PublishPack.Snapshot(pack.Tree);
        pack.WriteManifest(PublishPack.ManifestWithMarkerLink(link));

        var refused = Assert.Throws<PublishException>(() => Publish());
        Assert.Contains($"{MarkerPlace} links \"{link}\"", refused.Message);
        Assert.Contains(why, refused.Message);
        Assert.Equal(before, PublishPack.Snapshot(pack.Tree));

        var fresh = Path.Combine(pack.Root, "fresh");
        Assert.Throws<PublishException>(() => StaticTreePublisher.Publish(pack.Pack, fresh, Cdn));
        Assert.False(Directory.Exists(fresh));
    }

    // Both are taken by the JSON reader unchecked until the object or string is first read (found by fuzzing).
    [Theory]
    [InlineData("saved in Latin-1", "manifest.json is not UTF-8 text.")]
    [InlineData("a key twice", "manifest.json is not valid JSON: Duplicate")]
    public void A_manifest_read_only_in_part_is_refused_and_leaves_the_tree_as_it_was(string how, string message)
    {
        Publish();
        var before = PublishPack.Snapshot(pack.Tree);
        var path = Path.Combine(pack.Pack, "manifest.json");
        if (how == "saved in Latin-1") File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(PublishPack.Manifest));
        else pack.WriteManifest(PublishPack.Manifest.Replace("\"image\":", "\"image\": \"visits/Davarod/card.png\", \"image\":"));

        Assert.StartsWith(message, Assert.Throws<PublishException>(() => Publish()).Message, StringComparison.Ordinal);
        Assert.Equal(before, PublishPack.Snapshot(pack.Tree));
    }

    [Theory]
    [InlineData("\"spheres/A/r3/vue d'été n°1.jpg\"", "sphereGroups[0].spheres[0].texture")]
    [InlineData("\"spheres/A/r3/markers/0/0.jpg\"", "sphereGroups[0].spheres[0].markers[0].images[0]")]
    [InlineData("\"visits/Davarod/card.png\"", "visits[0].image")]
    [InlineData("\"visits/Davarod/Davarod.glb\"", "visits[0].assetBundle")]
    public void A_refused_link_is_named_by_its_place_in_the_manifest(string field, string place)
    {
        pack.WriteManifest(PublishPack.Manifest.Replace(field, "\"../secret.txt\""));
        Assert.Equal($"manifest.json: {place} links \"../secret.txt\", which climbs out of its folder with \"..\".",
            Assert.Throws<PublishException>(() => Publish()).Message);
    }

    [Theory]
    [InlineData("ftp://cdn.example.org/tour/")]
    [InlineData("/srv/tour")]
    [InlineData("cdn.example.org/tour")]
    [InlineData("https://cdn.example.org/tour/?v=2")]
    [InlineData("https://cdn.example.org/tour/#top")]
    [InlineData("https://user:secret@cdn.example.org/tour/")]
    public void A_base_url_that_is_not_a_plain_web_address_is_refused_before_anything_is_written(string baseUrl)
    {
        var refused = Assert.Throws<PublishException>(() => Publish(baseUrl));
        Assert.Contains("--base-url", refused.Message);
        Assert.False(Directory.Exists(pack.Tree));
    }

    [Theory]
    [InlineData("\uFEFF{\"sphereGroups\":[],\"visits\":[]}", null)]
    [InlineData("[]", "manifest.json: the document is not a JSON object.")]
    [InlineData("null", "manifest.json: the document is not a JSON object.")]
    [InlineData("{\"visits\": [", "manifest.json is not valid JSON")]
    public void A_manifest_is_read_as_the_server_reads_it(string text, string? refusal)
    {
        pack.WriteManifest(text);
        if (refusal is null)
        {
            Publish();
            Assert.Equal("{\"data\":[{\"sphereGroups\":[],\"visits\":[]}]}", Answer());
            return;
        }
        Assert.StartsWith(refusal, Assert.Throws<PublishException>(() => Publish()).Message);
        Assert.False(Directory.Exists(pack.Tree));
    }

    [Fact]
    public void A_pack_without_a_manifest_is_refused()
    {
        File.Delete(Path.Combine(pack.Pack, "manifest.json"));
        Assert.StartsWith("The pack has no manifest.json", Assert.Throws<PublishException>(() => Publish()).Message);
        File.CreateSymbolicLink(Path.Combine(pack.Pack, "manifest.json"), Path.Combine(pack.Root, "secret.txt"));
        Assert.StartsWith("The pack has no manifest.json", Assert.Throws<PublishException>(() => Publish()).Message);
        Assert.False(Directory.Exists(pack.Tree));
    }

    public enum Edit { Nothing, SameSizeBytes, OtherSize, ManifestText, ManifestLonger, NewLinkedFile }

    [Theory]
    [InlineData(Edit.Nothing, null, false)]
    [InlineData(Edit.SameSizeBytes, PublishPack.LargePath, false)]
    [InlineData(Edit.OtherSize, PublishPack.AccentedPath, false)]
    [InlineData(Edit.ManifestText, null, true)]
    [InlineData(Edit.ManifestLonger, null, true)]
    [InlineData(Edit.NewLinkedFile, "visits/Davarod/markers/0/1.jpg", true)]
    public void A_republish_writes_only_the_files_whose_bytes_changed_and_the_answers_only_when_they_did(Edit edit, string? written, bool answers)
    {
        Publish();
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        foreach (var file in Directory.EnumerateFiles(pack.Tree, "*", SearchOption.AllDirectories)) File.SetLastWriteTimeUtc(file, old);
        switch (edit)
        {
            case Edit.SameSizeBytes:
                var bytes = pack.Read(PublishPack.LargePath);
                bytes[^1] ^= 0xFF;
                pack.Write(PublishPack.LargePath, bytes);
                break;
            case Edit.OtherSize:
                pack.Write(PublishPack.AccentedPath, [.. pack.Read(PublishPack.AccentedPath), 1, 2, 3]);
                break;
            case Edit.ManifestText:
                pack.WriteManifest(PublishPack.Manifest.Replace("Bâtie en 1611.", "Bâtie en 1612."));
                break;
            case Edit.ManifestLonger:
                pack.WriteManifest(PublishPack.Manifest.Replace("Bâtie en 1611.", "Bâtie en 1611, rebâtie en 1780."));
                break;
            case Edit.NewLinkedFile:
                pack.Write("visits/Davarod/markers/0/1.jpg", PublishPack.Bytes(90, 42));
                pack.WriteManifest(PublishPack.ManifestWithMarkerLink("visits/Davarod/markers/0/1.jpg"));
                break;
        }

        var summary = Publish();

        var rewritten = PublishPack.Snapshot(pack.Tree).Where(f => f.Value.Written != old).Select(f => f.Key.Replace('\\', '/')).ToList();
        var expected = (written is null ? [] : new[] { "files/" + written })
            .Concat(answers ? StaticTreePublisher.Platforms.Select(p => "api/v1/dlcs/" + p) : []);
        Assert.Equal(expected.Order(StringComparer.Ordinal), rewritten.Order(StringComparer.Ordinal));
        Assert.Equal(written is null ? 0 : 1, summary.Copied);
        Assert.Equal(written is null ? 0 : pack.Read(written).Length, summary.BytesCopied);
        Assert.Equal(answers, summary.AnswersWritten);
        if (written is not null) Assert.Equal(pack.Read(written), File.ReadAllBytes(Path.Combine(pack.Tree, "files", written)));
    }

    [Fact]
    public void Files_no_link_names_any_more_stay_until_a_publish_with_prune_removes_them_and_their_empty_folders()
    {
        Publish();
        var files = Path.Combine(pack.Tree, "files");
        File.WriteAllText(Path.Combine(files, "visits/.card.png.0123.tmp"), "left by a publish cut short");
        File.WriteAllText(Path.Combine(pack.Tree, "index.html"), "not the publisher's");
        pack.Write("visits/Davarod/markers/r2/0.jpg", PublishPack.Bytes(90, 42));
        pack.WriteManifest(PublishPack.ManifestWithMarkerLink("visits/Davarod/markers/r2/0.jpg"));

        var kept = Publish();
        Assert.Equal((0, 2), (kept.Removed, kept.Kept));
        Assert.True(File.Exists(Path.Combine(files, "visits/Davarod/markers/0/0.jpg")));

        var pruned = Publish(prune: true);
        Assert.Equal((2, 0, 0), (pruned.Removed, pruned.Kept, pruned.Copied));
        Assert.False(Directory.Exists(Path.Combine(files, "visits/Davarod/markers/0")));
        Assert.Equal(PublishPack.LinkedFiles.Where(f => f != "visits/Davarod/markers/0/0.jpg").Append("visits/Davarod/markers/r2/0.jpg").Order(StringComparer.Ordinal),
            GeneratedPacks.Files(files));
        Assert.True(File.Exists(Path.Combine(pack.Tree, "index.html")));
        Assert.Equal(4, Directory.GetFiles(Path.Combine(pack.Tree, "api/v1/dlcs")).Length);
    }

    [Fact]
    public void A_republish_removes_the_temporary_copies_a_killed_publish_left_and_nothing_else_hidden()
    {
        Publish();
        var files = Path.Combine(pack.Tree, "files");
        var leftovers = new[]
        {
            Path.Combine(files, "visits", $".card.png.{Guid.NewGuid():N}.tmp"),
            Path.Combine(pack.Tree, "api/v1/dlcs", $".android.{Guid.NewGuid():N}.tmp"),
        };
        foreach (var leftover in leftovers) File.WriteAllText(leftover, "half a copy");
        var authors = Path.Combine(files, "visits", ".notes.tmp");
        File.WriteAllText(authors, "someone else's");

        var summary = Publish();

        Assert.All(leftovers, leftover => Assert.False(File.Exists(leftover), leftover));
        Assert.True(File.Exists(authors));
        Assert.Equal(1, summary.Kept);
    }

    [SmallDiskFact]
    public void A_republish_cut_short_by_a_full_disk_leaves_the_previous_tree_whole_and_no_temporary_copy()
    {
        using var disk = SmallDisk.Mount(1);
        var tree = Path.Combine(disk.Path, "tree");
        StaticTreePublisher.Publish(pack.Pack, tree, Cdn);
        var before = PublishPack.Snapshot(tree);
        pack.Write(PublishPack.LargePath, PublishPack.Bytes(1_500_000, 8));
        pack.WriteManifest(PublishPack.Manifest.Replace("Bâtie en 1611.", "Bâtie en 1612."));

        Assert.ThrowsAny<IOException>(() => StaticTreePublisher.Publish(pack.Pack, tree, Cdn));
        Assert.Equal(before, PublishPack.Snapshot(tree));
    }

    [Theory]
    [InlineData("pack", "pack", "must be separate folders")]
    [InlineData("pack", "pack/public", "must be separate folders")]
    [InlineData("pack", ".", "must be separate folders")]
    [InlineData("missing", "tree", "Content pack folder not found")]
    [InlineData("pack", "secret.txt", "--out names a file")]
    public void A_pack_and_a_tree_that_cannot_go_together_are_refused_before_anything_is_written(string packDir, string tree, string why)
    {
        var before = PublishPack.Snapshot(pack.Root);
        var refused = Assert.Throws<PublishException>(() =>
            StaticTreePublisher.Publish(Path.Combine(pack.Root, packDir), Path.Combine(pack.Root, tree), Cdn));
        Assert.Contains(why, refused.Message);
        Assert.Equal(before, PublishPack.Snapshot(pack.Root));
        Assert.False(Directory.Exists(Path.Combine(pack.Root, "tree")));
    }

    [Theory]
    [InlineData("files/visits/Davarod/card.png/", "a folder where files/visits/Davarod/card.png goes")]
    [InlineData("files/visits", "a file where files/visits/Davarod/Davarod.glb needs a folder")]
    [InlineData("api/v1/dlcs/ios/", "a folder where api/v1/dlcs/ios goes")]
    public void A_tree_whose_folders_and_files_stand_in_the_way_is_refused_before_anything_is_written(string obstacle, string why)
    {
        var path = Path.Combine(pack.Tree, obstacle);
        if (obstacle.EndsWith('/')) Directory.CreateDirectory(path);
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "in the way");
        }
        var before = PublishPack.Snapshot(pack.Tree);
        var folders = Directory.GetDirectories(pack.Tree, "*", SearchOption.AllDirectories).Order().ToList();

        Assert.Contains(why, Assert.Throws<PublishException>(() => Publish()).Message);
        Assert.Equal(before, PublishPack.Snapshot(pack.Tree));
        Assert.Equal(folders, Directory.GetDirectories(pack.Tree, "*", SearchOption.AllDirectories).Order());
    }
}
