using System.Text.Json.Nodes;
using Palimpsest.Pack.Authoring;
using Palimpsest.Tests.E2e;

namespace Palimpsest.Tests.Pack.Authoring;

public class ExampleTests(ExamplePack example) : IClassFixture<ExamplePack>
{
    [Fact]
    public void The_committed_example_tour_is_what_the_example_command_writes()
    {
        var committed = File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "examples", "place", TourFile.Name)).ReplaceLineEndings("\n");
        Assert.Equal(committed, File.ReadAllText(Path.Combine(example.Source, TourFile.Name)));
    }

    [Fact]
    public void The_example_command_without_a_sample_generates_one_and_writes_the_same_tour()
    {
        var outDir = Path.Combine(example.Root, "generated");
        var code = new System.CommandLine.RootCommand { ExampleCommand.Create() }.Parse(["example", "--out", outDir, "--width", "64"]).Invoke();

        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(Path.Combine(example.Source, TourFile.Name)), File.ReadAllText(Path.Combine(outDir, TourFile.Name)));
        Assert.True(File.Exists(Path.Combine(outDir, "models", "davarod.glb")));
    }

    [Fact]
    public void The_build_command_line_builds_and_exits_with_2_on_a_problem()
    {
        var outDir = Path.Combine(example.Root, "by-command");
        int Build() => new System.CommandLine.RootCommand { BuildCommand.Create() }.Parse(["build", example.Source, "--out", outDir]).Invoke();

        Assert.Equal(0, Build());
        Assert.True(File.Exists(Path.Combine(outDir, PackLayout.ManifestFile)));
        var wrong = new System.CommandLine.RootCommand { BuildCommand.Create() }
            .Parse(["build", Path.Combine(example.Root, "nowhere"), "--out", Path.Combine(example.Root, "never")]).Invoke();
        Assert.Equal(BuildCommand.ProblemsExitCode, wrong);
        Assert.False(Directory.Exists(Path.Combine(example.Root, "never")));
    }

    [Fact]
    public void Building_the_example_gives_back_the_sample_manifest_with_every_file_under_its_revision_folder()
    {
        var sample = Manifest(example.Sample);
        var built = Manifest(example.Pack);

        var groups = Pairs(sample["sphereGroups"], built["sphereGroups"]);
        Assert.Equal(6, groups.Count);
        foreach (var (s, b) in groups)
        {
            Same(s, b, "title");
            foreach (var (sphere, builtSphere) in Pairs(s["spheres"], b["spheres"]))
            {
                Same(sphere, builtSphere, "title", "period", "size", "changed");
                SameFile(sphere["texture"], builtSphere["texture"]);
                foreach (var (marker, builtMarker) in Pairs(sphere["markers"], builtSphere["markers"]))
                {
                    Markers(marker, builtMarker);
                    foreach (var axis in new[] { "x", "y", "z" })
                        Assert.Equal((double)marker[axis]!, (double)builtMarker[axis]!, 0.01);
                }
            }
        }
        var visits = Pairs(sample["visits"], built["visits"]);
        Assert.Equal(3, visits.Count);
        foreach (var (visit, builtVisit) in visits)
        {
            Same(visit, builtVisit, "title", "name", "period", "description", "size", "changed");
            SameFile(visit["image"], builtVisit["image"]);
            SameFile(visit["assetBundle"], builtVisit["assetBundle"]);
            foreach (var (marker, builtMarker) in Pairs(visit["markers"], builtVisit["markers"]))
            {
                Markers(marker, builtMarker);
                Assert.Null(builtMarker["x"]);
            }
        }
        Assert.All(PackRevisionTests.Links(example.Pack), link => Assert.Contains("/r1/", link, StringComparison.Ordinal));
    }

    private void Markers(JsonNode marker, JsonNode built)
    {
        Same(marker, built, "title", "name", "description", "size", "changed");
        var images = Pairs(marker["images"], built["images"]);
        Assert.Equal(marker["images"]!.AsArray().Count, images.Count);
        foreach (var (image, builtImage) in images) SameFile(image, builtImage);
    }

    private static void Same(JsonNode sample, JsonNode built, params string[] keys)
    {
        foreach (var key in keys) Assert.Equal(sample[key]!.ToJsonString(), built[key]!.ToJsonString());
    }

    private void SameFile(JsonNode? sampleLink, JsonNode? builtLink) =>
        Assert.Equal(File.ReadAllBytes(Path.Combine(example.Sample, (string)sampleLink!)), File.ReadAllBytes(Path.Combine(example.Pack, (string)builtLink!)));

    private static List<(JsonNode, JsonNode)> Pairs(JsonNode? sample, JsonNode? built)
    {
        var a = sample!.AsArray();
        var b = built!.AsArray();
        Assert.Equal(a.Count, b.Count);
        return a.Zip(b, (x, y) => (x!, y!)).ToList();
    }

    private static JsonNode Manifest(string pack) => JsonNode.Parse(File.ReadAllText(Path.Combine(pack, PackLayout.ManifestFile)))!;
}
