using System.Text.Json.Nodes;
using Palimpsest.Pack.Authoring;
using SkiaSharp;

namespace Palimpsest.Tests.Pack.Authoring;

public class TourProblemTests
{
    private const string Leaves = "the path leads out of the tour's folder; give it relative to tour.json, without \"..\"";
    private const string Panorama = "/sphereGroups/0/spheres/0/panorama";

    public static TheoryData<string, string, string, string> Problems => new()
    {
        { "missing panorama", Panorama, "photos/none.jpg", "the file does not exist" },
        { "panorama 64 × 40", Panorama, "photos/A-1780.jpg", "a panorama must be twice as wide as it is high (equirectangular); this one is 64 × 40" },
        { "panorama 32770 × 16385", Panorama, "photos/A-1780.jpg", "the panorama is 32770 × 16385; the widest the pack tiles is 32768 × 16384" },
        { "panorama cut short", Panorama, "photos/A-1780.jpg", "the picture is cut short: it does not decode whole" },
        { "picture that is text", "/sphereGroups/0/spheres/0/markers/0/pictures/0", "pictures/eglise.jpg", "the file does not decode as a JPEG or PNG picture" },
        { "card that is a GIF", "/visits/0/card", "pictures/davarod.png", "the picture is Gif; the app reads JPEG and PNG" },
        { "model without the visit's node", "/visits/0/model", "models/davarod.glb", "the model has no top-level node named \"Duveza\" (its top-level nodes: \"Davarod\")" },
        { "model with two markers", "/visits/0/model", "models/davarod.glb",
            "the node \"Davarod\" has 2 direct children named \"Marker\" but the visit has 1 marker entry; the k-th entry belongs to the k-th child" },
        { "model that is no glb", "/visits/0/model", "models/davarod.glb", "the file is no self-contained glTF binary (.glb) the app can read: " },
        { "model 100,000 nodes deep", "/visits/0/model", "models/davarod.glb", "the model cannot be read safely: its nodes nest more than 256 deep" },
        { "group id G", "/sphereGroups/0/id", "tour.json", "the group id \"G\" is not one of \"A\" to \"F\" (the letters of the image targets)" },
        { "group id a", "/sphereGroups/0/id", "tour.json", "the group id \"a\" is not one of \"A\" to \"F\" (the letters of the image targets)" },
        { "group id twice", "/sphereGroups/1/id", "tour.json", "the group id \"A\" is taken by /sphereGroups/0 already; the app would show only the last group of that id" },
        { "sphere title a/b", "/sphereGroups/0/spheres/0/title", "tour.json",
            "the app refuses the title \"a/b\": the character \"/\" cannot stand in a folder name on every system the app runs on" },
        { "sphere title ..", "/sphereGroups/0/spheres/0/title", "tour.json", "the app refuses the title \"..\": a title must name one folder: not empty, not \".\" or \"..\"" },
        { "visit title Da:varod", "/visits/0/title", "tour.json",
            "the app refuses the title \"Da:varod\": the character \":\" cannot stand in a folder name on every system the app runs on" },
        { "sphere title of 256 bytes", "/sphereGroups/0/spheres/0/title", "tour.json",
            "the app refuses the title \"" + new string('é', 128) + "\": a title of 256 bytes is longer than a folder name may be (255)" },
        { "sphere titles Actuel and actuel", "/sphereGroups/0/spheres/1/title", "tour.json",
            "the title \"actuel\" is taken by another sphere of this group (/sphereGroups/0/spheres/0/title; letter case aside): their markers' pictures would overwrite each other in the app's folders" },
        { "visit heading of 37", "/visits/0/heading", "tour.json", "the text has 37 characters; the card's heading shows 36" },
        { "visit period of 9", "/visits/0/period", "tour.json", "the text has 9 characters; the period label of the card and the visit shows 8" },
        { "visit description of 548", "/visits/0/description", "tour.json", "the text has 548 characters; the card's description shows 547" },
        { "sphere period of 12", "/sphereGroups/0/spheres/1/period", "tour.json", "the text has 12 characters; the period slider's label shows 11" },
        { "marker heading of 49", "/sphereGroups/0/spheres/0/markers/0/heading", "tour.json", "the text has 49 characters; the panel's heading shows 48" },
        { "visit marker description of 1793", "/visits/0/markers/0/description", "tour.json", "the text has 1793 characters; the panel's description shows 1792" },
        { "path through ..", Panorama, "../outside.jpg", Leaves },
        { "absolute path", Panorama, "/etc/hostname", Leaves },
        { "link to outside", Panorama, "photos/link.jpg", Leaves + " (a link points elsewhere)" },
        { "backslash", Panorama, "photos\\A-1780.jpg", "use \"/\" between folders, not \"\\\"" },
        { "folder as panorama", Panorama, "photos", "the path names a folder, not a file" },
        { "pipe as panorama", Panorama, "photos/pipe.jpg", "the file is empty, or is not a regular file (a pipe or a device)" },
        { "empty panorama", Panorama, "photos/empty.jpg", "the file is empty, or is not a regular file (a pipe or a device)" },
        { "links in a circle", Panorama, "photos/loop.jpg", "the path goes through a link that leads nowhere or in a circle" },
        { "misspelt key", "/sphereGroups/0/spheres/0/panoram", "tour.json", "the key \"panoram\" is not part of tour.json (misspelt?)" },
        { "missing period", "/visits/0", "tour.json", "Required properties [\"period\"] are not present" },
        { "yaw 400", "/sphereGroups/0/spheres/0/markers/0/yaw", "tour.json", "400 should be at most 180" },
        { "distance 5", "/sphereGroups/0/spheres/1/markers/0/distance", "tour.json", "5 should be less than 5" },
        { "four pictures", "/visits/0/markers/0/pictures", "tour.json", "Value should have at most 3 items" },
        { "tour.json not JSON", "", "tour.json", "not valid JSON (line 1, byte 2)" },
        { "tour.json in Latin-1", "", "tour.json", "not UTF-8 text (line 2, byte 15): save it as UTF-8" },
        { "no tour.json", "", "tour.json", "there is no tour.json in {source}" },
        { "out holding other things", "", "--out",
            "{out} holds other things and no manifest.json; choose an empty folder or an earlier pack, since the build removes what is not part of the pack" },
        { "out that is a file", "", "--out", "{out} is a file, not a folder" },
        { "out with a broken manifest", "", "--out", "{out}/manifest.json cannot be read as a manifest: " },
        { "out with a Latin-1 manifest", "", "--out", "{out}/manifest.json cannot be read as a manifest: it is not UTF-8 text" },
        { "out with a manifest repeating a key", "", "--out", "{out}/manifest.json cannot be read as a manifest: Duplicate" },
        { "out holding the source", "", "--out", "{out} holds the tour's folder; the build removes what is not part of the pack, so choose a folder outside it" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_problem_names_its_place_in_tour_json_and_its_file_and_nothing_is_written(string edit, string pointer, string file, string message)
    {
        using var folder = new AuthorFolder();
        var outDir = Apply(folder, edit);
        var before = File.Exists(outDir) ? [File.ReadAllText(outDir)] : Tree(outDir);

        var result = PackBuilder.Build(folder.Source, outDir);

        var problem = Assert.Single(result.Problems);
        Assert.Equal((pointer, file), (problem.Pointer, problem.File));
        Assert.StartsWith(message.Replace("{out}", outDir).Replace("{source}", folder.Source), problem.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.Exists(outDir) ? [File.ReadAllText(outDir)] : Tree(outDir));
    }

    [Fact]
    public void Every_problem_is_listed_at_once_and_the_command_exits_with_2_leaving_the_earlier_pack_as_it_was()
    {
        using var folder = new AuthorFolder();
        Assert.True(PackBuilder.Build(folder.Source, folder.Out).Built);
        var before = Tree(folder.Out);
        folder.Sphere(1)["panorama"] = "photos/none.jpg";
        folder.Visit["heading"] = new string('x', 40);
        folder.Tour["sphereGroups"]![0]!["id"] = "Z";
        folder.Save();
        var errors = new StringWriter();

        var code = BuildCommand.Run(folder.Source, folder.Out, null, new StringWriter(), errors);

        Assert.Equal(BuildCommand.ProblemsExitCode, code);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal([
            "3 problems; nothing was written:",
            "tour.json (/sphereGroups/0/id): the group id \"Z\" is not one of \"A\" to \"F\" (the letters of the image targets)",
            "photos/none.jpg (/sphereGroups/0/spheres/1/panorama): the file does not exist",
            "tour.json (/visits/0/heading): the text has 40 characters; the card's heading shows 36",
        ], lines);
        Assert.Equal(before, Tree(folder.Out));
    }

    // Applies one edit named by a row; returns the output folder the build should write.
    private static string Apply(AuthorFolder folder, string edit)
    {
        var sphere = folder.Sphere(0);
        var visit = folder.Visit;
        var marker = sphere["markers"]![0]!;
        switch (edit)
        {
            case "missing panorama": sphere["panorama"] = "photos/none.jpg"; break;
            case "panorama 64 × 40": folder.WriteFile("photos/A-1780.jpg", AuthorFolder.Jpeg(64, 40, SKColors.Red)); break;
            case "panorama 32770 × 16385": folder.WriteFile("photos/A-1780.jpg", JpegClaiming(32770, 16385)); break;
            case "panorama cut short":
                var whole = AuthorFolder.NoisyJpeg(128, 64, seed: 1);
                folder.WriteFile("photos/A-1780.jpg", whole[..(whole.Length / 2)]);
                break;
            case "picture that is text": folder.WriteFile("pictures/eglise.jpg", "not a picture"u8.ToArray()); break;
            case "card that is a GIF": folder.WriteFile("pictures/davarod.png", Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACwAAAAAAQABAAACAkQBADs=")); break;
            case "model without the visit's node": visit["title"] = "Duveza"; break;
            case "model with two markers": folder.WriteFile("models/davarod.glb", AuthorFolder.Model("Davarod", markers: 2)); break;
            case "model that is no glb": folder.WriteFile("models/davarod.glb", "glTF, honestly"u8.ToArray()); break;
            case "model 100,000 nodes deep": folder.WriteFile("models/davarod.glb", Palimpsest.Testing.GltfNodes.Glb(Palimpsest.Testing.GltfNodes.Chain(100_000))); break;
            case "group id G": folder.Tour["sphereGroups"]![0]!["id"] = "G"; break;
            case "group id a": folder.Tour["sphereGroups"]![0]!["id"] = "a"; break;
            case "group id twice": folder.Tour["sphereGroups"]!.AsArray().Add(folder.Tour["sphereGroups"]![0]!.DeepClone()); break;
            case "sphere title a/b": sphere["title"] = "a/b"; break;
            case "sphere title ..": sphere["title"] = ".."; break;
            case "visit title Da:varod":
                visit["title"] = "Da:varod";
                folder.WriteFile("models/davarod.glb", AuthorFolder.Model("Da:varod", markers: 1));
                break;
            case "sphere title of 256 bytes": sphere["title"] = new string('é', 128); break;
            case "sphere titles Actuel and actuel":
                sphere["title"] = "Actuel";
                folder.Sphere(1)["title"] = "actuel";
                break;
            case "visit heading of 37": visit["heading"] = Prose(37); break;
            case "visit period of 9": visit["period"] = "Vers 1780"; break;
            case "visit description of 548": visit["description"] = Prose(548); break;
            case "sphere period of 12": folder.Sphere(1)["period"] = "Vers l'an 12"; break;
            case "marker heading of 49": marker["heading"] = Prose(49); break;
            case "visit marker description of 1793": visit["markers"]![0]!["description"] = Prose(1793); break;
            case "path through ..":
                File.WriteAllBytes(Path.Combine(folder.Root, "outside.jpg"), AuthorFolder.Jpeg(64, 32, SKColors.Red));
                sphere["panorama"] = "../outside.jpg";
                break;
            case "absolute path": sphere["panorama"] = "/etc/hostname"; break;
            case "link to outside":
                File.WriteAllBytes(Path.Combine(folder.Root, "outside.jpg"), AuthorFolder.Jpeg(64, 32, SKColors.Red));
                File.CreateSymbolicLink(Path.Combine(folder.Source, "photos", "link.jpg"), Path.Combine(folder.Root, "outside.jpg"));
                sphere["panorama"] = "photos/link.jpg";
                break;
            case "backslash": sphere["panorama"] = "photos\\A-1780.jpg"; break;
            case "folder as panorama": sphere["panorama"] = "photos"; break;
            case "pipe as panorama":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder.Source, "photos", "pipe.jpg"))) mkfifo.WaitForExit();
                sphere["panorama"] = "photos/pipe.jpg";
                break;
            case "empty panorama":
                folder.WriteFile("photos/empty.jpg", []);
                sphere["panorama"] = "photos/empty.jpg";
                break;
            case "links in a circle":
                File.CreateSymbolicLink(Path.Combine(folder.Source, "photos", "loop.jpg"), Path.Combine(folder.Source, "photos", "pool.jpg"));
                File.CreateSymbolicLink(Path.Combine(folder.Source, "photos", "pool.jpg"), Path.Combine(folder.Source, "photos", "loop.jpg"));
                sphere["panorama"] = "photos/loop.jpg";
                break;
            case "misspelt key": sphere.AsObject().Add("panoram", "photos/A-1780.jpg"); break;
            case "missing period": visit.AsObject().Remove("period"); break;
            case "yaw 400": marker["yaw"] = 400; break;
            case "distance 5": folder.Sphere(1)["markers"]![0]!["distance"] = 5; break;
            case "four pictures": visit["markers"]![0]!["pictures"] = new JsonArray(Enumerable.Repeat<JsonNode?>("pictures/eglise.jpg", 4).Select(n => (JsonNode?)JsonValue.Create((string)n!)).ToArray()); break;
            case "tour.json not JSON":
                File.WriteAllText(Path.Combine(folder.Source, "tour.json"), "{]");
                return folder.Out;
            case "tour.json in Latin-1":
                // a string the JSON reader takes whole and the schema check then cannot read (found by fuzzing)
                File.WriteAllBytes(Path.Combine(folder.Source, "tour.json"), [.. "{\"visits\":\n[{\"title\":\"Caf"u8, 0xE9, .. "\"}]}"u8]);
                return folder.Out;
            case "no tour.json":
                File.Delete(Path.Combine(folder.Source, "tour.json"));
                return folder.Out;
            case "out holding other things":
                Directory.CreateDirectory(folder.Out);
                File.WriteAllText(Path.Combine(folder.Out, "notes.txt"), "mine");
                break;
            case "out that is a file":
                Directory.CreateDirectory(folder.Root);
                File.WriteAllText(folder.Out, "not a folder");
                break;
            case "out with a broken manifest":
                Directory.CreateDirectory(folder.Out);
                File.WriteAllText(Path.Combine(folder.Out, "manifest.json"), "{ half");
                break;
            case "out with a manifest repeating a key":
                Directory.CreateDirectory(folder.Out);
                File.WriteAllText(Path.Combine(folder.Out, "manifest.json"), "{\"visits\":[{\"title\":\"Davarod\",\"title\":\"Duveza\"}]}");
                break;
            case "out with a Latin-1 manifest":
                Directory.CreateDirectory(folder.Out);
                File.WriteAllBytes(Path.Combine(folder.Out, "manifest.json"), System.Text.Encoding.Latin1.GetBytes("{\"visits\":[{\"title\":\"Davarod\",\"image\":\"Caf\u00E9.png\"}]}"));
                break;
            case "out holding the source": folder.Save(); return folder.Root;
            default: throw new ArgumentException(edit);
        }
        folder.Save();
        return folder.Out;
    }

    private static string Prose(int length) =>
        string.Concat(Enumerable.Repeat("La place du marché s'anime dès l'aube. ", length / 39 + 1))[..length];

    /// <summary>Every file under the folder with its bytes' hash; empty when the folder does not exist.</summary>
    public static List<string> Tree(string dir) => Directory.Exists(dir)
        ? Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => Path.GetRelativePath(dir, f) + " " + ContentHash.OfFile(f)).ToList()
        : [];

    // A small JPEG whose frame header claims another size: the size is refused before any decoding.
    private static byte[] JpegClaiming(int width, int height)
    {
        var bytes = AuthorFolder.Jpeg(16, 8, SKColors.Red);
        var frame = bytes.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 5), (ushort)height);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 7), (ushort)width);
        return bytes;
    }
}
