using Palimpsest.Content;
using Palimpsest.Platform.Json;
using static Palimpsest.Tests.Content.ManifestFixture;

namespace Palimpsest.Tests.Content;

public sealed class UpdatePlannerTests : IDisposable
{
    private readonly TempContentFolder folder = new();
    private readonly List<string> debugLines = new();
    private readonly List<string> lines = new();

    public void Dispose() => folder.Dispose();

    private UpdatePlanner Plan(JsonNode server, JsonNode? local)
    {
        var planner = new UpdatePlanner(folder.Path, debugLines.Add, lines.Add) { newDLCData = server, localDLCData = local };
        planner.CreateDownloadList();
        return planner;
    }

    public static TheoryData<string, string[], float> Cases => new()
    {
        { "no local copy", AllFiles().ToArray(), AllSize },
        { "same revisions", [], 0f },
        { "lowered revisions", [], 0f },
        { "marker 2 of sphere 1 of group B raised", ["SphereGroups/B/Spheres/S1/Markers/2/0.jpg", "SphereGroups/B/Spheres/S1/Markers/2/1.jpg"], 0.25f },
        { "sphere 0 of group A raised", ["SphereGroups/A/Spheres/0.jpg"], 1.5f },
        { "visit Duveza raised", ["Visits/Duveza/0.png", "Visits/Duveza/assetBundle.dlc"], 2f },
        { "sphere appended", ["SphereGroups/A/Spheres/2.jpg"], 3f },
        {
            "sphere inserted first",
            ["SphereGroups/A/Spheres/2.jpg", .. AllFiles().Where(f => f.StartsWith("SphereGroups/A/Spheres/S1/", StringComparison.Ordinal))],
            1.5f + 3 * 0.25f
        },
        { "fractional and text revisions", ["SphereGroups/B/Spheres/0.jpg"], 1.5f },
        { "marker without images raised", [], 0.75f },
        { "marker at position 5 appended", ["SphereGroups/A/Spheres/S0/Markers/5/0.jpg"], 0.25f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_entries_whose_revision_rose_are_planned_in_manifest_order(string change, string[] expected, float size)
    {
        var (server, local) = Arrange(change);

        var planner = Plan(server, local);

        Assert.Equal(expected, planner.downloadList.Select(d => d.filePath));
        Assert.Equal(size, planner.downloadSize, 4);
        Assert.All(planner.downloadList, d => Assert.StartsWith(Base, d.downloadLink));
        Assert.All(planner.downloadList, d => Assert.Equal(d.filePath.EndsWith(".dlc", StringComparison.Ordinal) ? "assetBundle" : "texture", d.fileType));
        Assert.Empty(lines);
    }

    private static (JsonNode Server, JsonNode? Local) Arrange(string change)
    {
        var server = Manifest();
        var local = Manifest();
        switch (change)
        {
            case "no local copy": return (server, null);
            case "same revisions": break;
            case "lowered revisions": server = Manifest(changed: 0); break;
            case "marker 2 of sphere 1 of group B raised": Sphere(server, 1, 1)["markers"][2]["changed"] = 2; break;
            case "sphere 0 of group A raised": Sphere(server, 0, 0)["changed"] = 2; break;
            case "visit Duveza raised": server["visits"][1]["changed"] = 5; break;
            case "sphere appended":
                server["sphereGroups"][0]["spheres"].Add(JsonNode.Object().Add("title", "S2").Add("texture", Base + "new.jpg").Add("size", 3f).Add("changed", 1));
                break;
            case "sphere inserted first":
                var spheres = server["sphereGroups"][0]["spheres"];
                server["sphereGroups"][0]["spheres"] = JsonNode.Array()
                    .Add(JsonNode.Object().Add("title", "N").Add("texture", Base + "new.jpg").Add("size", 3f).Add("changed", 1))
                    .Add(spheres[0].DeepClone())
                    .Add(spheres[1].DeepClone());
                break;
            case "fractional and text revisions":
                local["sphereGroups"][0]["spheres"][0]["changed"] = 3;
                Sphere(server, 0, 0)["changed"] = 3.9;
                local["sphereGroups"][1]["spheres"][0]["changed"] = 6;
                Sphere(server, 1, 0)["changed"] = "7";
                Sphere(server, 1, 1)["changed"] = "abc";
                break;
            case "marker without images raised":
                Sphere(server, 0, 1)["markers"][0] = Marker("empty", 0, 0.75f, 2);
                break;
            case "marker at position 5 appended":
                var markers = Sphere(server, 0, 0)["markers"];
                markers.Add(Marker("m3", 0, 0f, 0));
                markers.Add(Marker("m4", 0, 0f, 0));
                markers.Add(Marker("m5", 1, 0.25f, 1));
                break;
        }
        return (server, local);
    }

    [Fact]
    public void Every_link_is_rewritten_to_its_local_path_whether_due_or_not_and_other_keys_are_kept()
    {
        var server = Manifest();
        var planner = Plan(server, Manifest());

        Assert.Empty(planner.downloadList);
        Assert.Equal("/SphereGroups/B/Spheres/1.jpg", Sphere(server, 1, 1)["texture"].Text);
        Assert.Equal("/SphereGroups/B/Spheres/S1/Markers/2/1.jpg", Sphere(server, 1, 1)["markers"][2]["images"][1].Text);
        Assert.Equal("/Visits/Duveza/0.png", server["visits"][1]["image"].Text);
        Assert.Equal("/Visits/Duveza/assetBundle.dlc", server["visits"][1]["assetBundle"].Text);
        Assert.Equal("/Visits/Davarod/Markers/0/0.jpg", server["visits"][0]["markers"][0]["images"][0].Text);
        Assert.Equal("1914", Sphere(server, 1, 1)["period"].Text);
        Assert.Equal("Titre B1m2", Sphere(server, 1, 1)["markers"][2]["name"].Text);
        Assert.DoesNotContain(Base, server.ToJson());
        Assert.Empty(debugLines);
    }

    [Fact]
    public void A_due_sphere_keeps_its_old_panorama_while_a_missing_file_of_an_entry_not_due_stays_missing()
    {
        Directory.CreateDirectory(folder.File("SphereGroups/A/Spheres"));
        File.WriteAllText(folder.File("SphereGroups/A/Spheres/0.jpg"), "old panorama");
        var server = Manifest();
        Sphere(server, 0, 0)["changed"] = 2;

        var planner = Plan(server, Manifest());

        Assert.Equal("old panorama", File.ReadAllText(folder.File("SphereGroups/A/Spheres/0.jpg")));
        Assert.False(File.Exists(folder.File("SphereGroups/A/Spheres/1.jpg")));
        Assert.Equal(["SphereGroups/A/Spheres/0.jpg"], planner.downloadList.Select(d => d.filePath));
    }

    [Fact]
    public void A_due_marker_prepares_the_five_numbered_folders_of_its_sphere_but_not_a_sixth()
    {
        var server = Manifest();
        var markers = Sphere(server, 1, 0)["markers"];
        markers[0] = Marker("no pictures", 0, 0.5f, 2);
        for (var m = 3; m <= 5; m++) markers.Add(Marker("m" + m, 1, 0f, m == 5 ? 1 : 0));

        var planner = Plan(server, Manifest());

        var markersFolder = folder.File("SphereGroups/B/Spheres/S0/Markers");
        Assert.Equal(["0", "1", "2", "3", "4"], Directory.GetDirectories(markersFolder).Select(Path.GetFileName).Order());
        Assert.Equal(["SphereGroups/B/Spheres/S0/Markers/5/0.jpg"], planner.downloadList.Select(d => d.filePath));
        Assert.Equal(0.5f, planner.downloadSize);
    }

    [Fact]
    public void The_only_due_marker_of_a_sphere_prepares_its_five_folders()
    {
        var server = Manifest();
        Sphere(server, 1, 1)["markers"][2]["changed"] = 2;

        Plan(server, Manifest());

        var markersFolder = folder.File("SphereGroups/B/Spheres/S1/Markers");
        Assert.Equal(["0", "1", "2", "3", "4"], Directory.GetDirectories(markersFolder).Select(Path.GetFileName).Order());
        Assert.False(Directory.Exists(folder.File("SphereGroups/B/Spheres/S0")));
    }

    [Theory]
    [InlineData("\"a.jpg\"")]
    [InlineData("{\"0\":\"a.jpg\"}")]
    [InlineData("3")]
    [InlineData("null")]
    public void Images_that_are_not_an_array_are_left_as_they_are(string images)
    {
        var server = Manifest();
        Sphere(server, 0, 0)["markers"][1]["images"] = JsonNode.Parse(images);
        server["visits"][0]["markers"][0]["images"] = JsonNode.Parse(images);

        var planner = Plan(server, Manifest());

        Assert.Empty(planner.downloadList);
        Assert.Equal(images, Sphere(server, 0, 0)["markers"][1]["images"].ToJson());
        Assert.Equal(images, server["visits"][0]["markers"][0]["images"].ToJson());
    }

    [Fact]
    public void A_refused_group_leaves_its_entries_that_are_not_objects_as_they_are()
    {
        var server = Manifest();
        var group = server["sphereGroups"][1];
        group["title"] = "..";
        group["spheres"][0] = 7;
        group["spheres"][1]["markers"][0]["images"] = JsonNode.Object().Add("0", "x");
        group["spheres"][1]["markers"][1] = "marker";

        var planner = Plan(server, null);

        Assert.Single(lines);
        Assert.Equal("7", group["spheres"][0].ToJson());
        Assert.Equal("""{"0":"x"}""", group["spheres"][1]["markers"][0]["images"].ToJson());
        Assert.True(group["spheres"][1]["texture"].IsNull);
        Assert.True(group["spheres"][1]["markers"][2]["images"][0].IsNull);
        Assert.DoesNotContain(planner.downloadList, d => d.filePath.StartsWith("SphereGroups/..", StringComparison.Ordinal));
    }

    [Fact]
    public void The_size_line_is_a_debug_line_written_only_when_something_is_due()
    {
        Plan(Manifest(), null);
        Assert.Equal("Download size = " + AllSize + "Mb", debugLines[^1]);
        Assert.Contains("Updating sphere S1", debugLines);
        Assert.Contains("Updating sphere marker B1m2", debugLines);
        Assert.Contains("Updating visit Duveza", debugLines);
        Assert.Contains("Updating visit marker Duvezam0", debugLines);
    }

    public static TheoryData<string, string> NonObjects()
    {
        var data = new TheoryData<string, string>();
        foreach (var level in new[] { "sphere group", "sphere", "sphere marker", "visit", "visit marker" })
            foreach (var value in new[] { "7", "\"B\"", "null", "[]", "[{\"title\":\"B\"}]", "true" })
                data.Add(level, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(NonObjects))]
    public void An_entry_that_is_not_an_object_is_skipped_and_the_others_keep_their_positions(string level, string value)
    {
        var server = Manifest();
        // The array holding the entry, its position, the plan paths it had, its size and how many entries it counted.
        var (array, position, skipped, skippedSize, skippedEntries) = level switch
        {
            "sphere group" => (server["sphereGroups"], 1, "SphereGroups/B/", 2 * 1.5f + 6 * 0.25f, 8),
            "sphere" => (server["sphereGroups"][1]["spheres"], 0, "SphereGroups/B/Spheres/0.jpg|SphereGroups/B/Spheres/S0/", 1.5f + 3 * 0.25f, 4),
            "sphere marker" => (Sphere(server, 1, 0)["markers"], 0, "SphereGroups/B/Spheres/S0/Markers/0/", 0.25f, 1),
            "visit" => (server["visits"], 0, "Visits/Davarod/", 2f + 0.5f, 2),
            _ => (server["visits"][1]["markers"], 0, "Visits/Duveza/Markers/0/", 0.5f, 1),
        };
        array[position] = JsonNode.Parse(value);

        var planner = Plan(server, null);

        var gone = skipped.Split('|');
        Assert.Equal(AllFiles().Where(f => !gone.Any(f.StartsWith)), planner.downloadList.Select(d => d.filePath));
        Assert.Equal(AllSize - skippedSize, planner.downloadSize, 4);
        Assert.Equal(value, array[position].ToJson());
        Assert.Empty(lines);
        Assert.Equal(4 + 12 + 2 + 2 - skippedEntries, debugLines.Count(l => l.StartsWith("Updating ", StringComparison.Ordinal)));
        if (level == "visit marker") Assert.False(Directory.Exists(folder.File("Visits/Duveza/Markers")));
    }

    public static TheoryData<string, string> UnsafeTitles()
    {
        var data = new TheoryData<string, string>();
        foreach (var where in new[] { "sphere group", "sphere", "visit" })
            foreach (var title in new[] { "", ".", "..", "../../outside", "a/b", "a\\b", "a\0b", "/etc", "\\outside" })
                data.Add(where, title);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnsafeTitles))]
    public void An_unsafe_title_is_neither_planned_nor_written_and_the_rest_goes_on(string where, string title)
    {
        var server = Manifest();
        var target = where switch
        {
            "sphere group" => server["sphereGroups"][1],
            "sphere" => Sphere(server, 1, 0),
            _ => server["visits"][1],
        };
        target["title"] = title;

        var planner = Plan(server, null);

        var refused = where switch
        {
            "sphere group" => AllFiles().Where(f => f.StartsWith("SphereGroups/B/", StringComparison.Ordinal)),
            "sphere" => AllFiles().Where(f => f == "SphereGroups/B/Spheres/0.jpg" || f.StartsWith("SphereGroups/B/Spheres/S0/", StringComparison.Ordinal)),
            _ => AllFiles().Where(f => f.StartsWith("Visits/Duveza/", StringComparison.Ordinal)),
        };
        Assert.Equal(AllFiles().Except(refused), planner.downloadList.Select(d => d.filePath));
        var line = Assert.Single(lines);
        Assert.Contains($"the unsafe title {JsonNode.FromString(title).ToJson()}", line);
        Assert.StartsWith($"Skipped the {where} at position", line);
        Assert.All(folder.EverythingUnderParent(), p => Assert.StartsWith("DLCs", p));
        Assert.DoesNotContain(Base, target.ToJson());
    }

    [Theory]
    [InlineData("sphere group", 255, 'x', true)]
    [InlineData("sphere group", 256, 'x', false)]
    [InlineData("sphere", 127, 'é', true)]
    [InlineData("sphere", 128, 'é', false)]
    [InlineData("visit", 255, 'x', true)]
    [InlineData("visit", 128, 'é', false)]
    public void A_title_is_planned_while_its_UTF8_bytes_fit_a_file_name(string where, int count, char letter, bool planned)
    {
        var title = count % 2 == 1 && letter == 'é' ? new string(letter, count) + "x" : new string(letter, count);
        var server = Manifest();
        var target = where switch
        {
            "sphere group" => server["sphereGroups"][1],
            "sphere" => Sphere(server, 1, 0),
            _ => server["visits"][1],
        };
        target["title"] = title;

        var planner = Plan(server, null);

        Assert.Equal(planned, planner.downloadList.Any(d => d.filePath.Contains(title, StringComparison.Ordinal)));
        Assert.Equal(planned ? 0 : 1, lines.Count);
        Assert.Equal(planned, UpdatePlanner.IsSafeTitle(title));
        if (!planned) Assert.Contains($"a title of {System.Text.Encoding.UTF8.GetByteCount(title)} bytes is longer than a file name may be (255)", lines[0]);
    }

    [Theory]
    [InlineData("sphere", "The sphere at position 1 (\"S1\")", 1, AllSize + 3 - 1.5f)]
    [InlineData("sphere marker", "The sphere marker at position 2 (\"A1m2\")", 2, AllSize + 3 - 0.25f)]
    [InlineData("visit", "The visit at position 1 (\"Duveza\")", 2, AllSize + 3 - 2f)]
    [InlineData("visit marker", "The visit marker at position 0 (\"Davarodm0\")", 1, AllSize + 3 - 0.5f)]
    public void A_negative_size_counts_as_0_with_one_line_in_the_total_and_in_the_bound_of_its_files(string where, string named, int files, float total)
    {
        var server = Manifest();
        var (entry, prefix) = where switch
        {
            "sphere" => (Sphere(server, 0, 1), "SphereGroups/A/Spheres/1.jpg"),
            "sphere marker" => (Sphere(server, 0, 1)["markers"][2], "SphereGroups/A/Spheres/S1/Markers/2/"),
            "visit" => (server["visits"][1], "Visits/Duveza/"),
            _ => (server["visits"][0]["markers"][0], "Visits/Davarod/Markers/0/"),
        };
        entry["size"] = -3f;
        Sphere(server, 1, 0)["size"] = 4.5f; // 3 more than the others, so that a swapped value shows

        var planner = Plan(server, null);

        Assert.Equal(total, planner.downloadSize, 4);
        Assert.Equal($"{named} declares the size -3; it counts as 0", Assert.Single(lines));
        var bounded = planner.downloadList
            .Where(d => d.filePath.StartsWith(prefix, StringComparison.Ordinal) && (where != "visit" || !d.filePath.Contains("/Markers/")))
            .ToList();
        Assert.Equal(files, bounded.Count);
        Assert.All(bounded, d => Assert.Equal(0f, d.declaredSize));
        Assert.Equal(4.5f, planner.downloadList.Single(d => d.filePath == "SphereGroups/B/Spheres/0.jpg").declaredSize);
        Assert.Equal(0.25f, planner.downloadList.Single(d => d.filePath == "SphereGroups/B/Spheres/S0/Markers/1/0.jpg").declaredSize);
        Assert.All(planner.downloadList.Where(d => d.filePath.StartsWith("Visits/Davarod/", StringComparison.Ordinal) && !d.filePath.Contains("Markers")),
            d => Assert.Equal(2f, d.declaredSize));
    }

    [Fact]
    public void A_bad_size_of_an_entry_that_is_not_due_is_not_read()
    {
        var server = Manifest();
        Sphere(server, 0, 0)["size"] = -3f;
        server["visits"][0]["size"] = JsonNode.Parse("1e39");

        var planner = Plan(server, Manifest());

        Assert.Empty(planner.downloadList);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(75, false)]
    [InlineData(76, true)]
    public void A_refused_title_is_named_in_its_line_up_to_80_characters_of_its_JSON_text(int letters, bool clipped)
    {
        var title = "../" + new string('x', letters);
        var server = Manifest();
        server["visits"][0]["title"] = title;

        Plan(server, null);

        var json = JsonNode.FromString(title).ToJson();
        var shown = clipped ? json[..80] + "…" : json;
        Assert.Contains($"with the unsafe title {shown}: ", Assert.Single(lines));
    }

    [Fact]
    public void A_size_of_0_is_no_fault_and_writes_no_line()
    {
        var server = Manifest();
        Sphere(server, 0, 0)["size"] = 0f;

        var planner = Plan(server, null);

        Assert.Equal(AllSize - 1.5f, planner.downloadSize, 4);
        Assert.Empty(lines);
    }
}
