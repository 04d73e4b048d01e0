using Palimpsest.Tests.Content;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>Every scene in the real window, at both window sizes and in both themes: every label shown must stand out from
/// what is drawn behind it by at least 4.5 to 1. The table of every label goes to artifacts/contrast/ in the repository.</summary>
[Collection(ContrastWindowCollection.Name)]
[Trait(Lanes.Trait, Lanes.Window)]
public class ContrastWindowTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    [Theory]
    [InlineData("normal", 1280, 720)]
    [InlineData("normal", 1920, 1080)]
    [InlineData("high", 1280, 720)]
    [InlineData("high", 1920, 1080)]
    public async Task Every_label_of_every_scene_stands_out_from_what_is_behind_it(string theme, int width, int height)
    {
        var folder = SpheresScriptTests.Prepare(content);
        var shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        var size = $"{width}x{height}";
        string[] common = ["--window", size, "--contrast", theme, "--cache-dir", Path.Combine(folder, "cache")];

        var tour = Path.Combine(folder, "contrast.txt");
        File.WriteAllText(tour, File.ReadAllText(Path.Combine(GalleryScriptTests.RepositoryRoot(), "tests", "e2e", "contrast.txt"))
            .Replace("artifacts/contrast/", shots + "/"));
        var (exitCode, output) = WindowRun.App(folder, [.. common, "--scene", "Home", "--data-dir", Path.Combine(folder, "data"), "--script", tour]);
        Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");

        await using (var pack = await TestPack.StartAsync(ManifestFixture.Small(2, withVisit: false)))
        {
            var offer = Path.Combine(folder, "start.txt");
            File.WriteAllLines(offer,
            [
                "wait-active Canvas/Loader/#2/#0 60",
                "wait 1",
                $"screenshot {shots}/start-offer.png",
                $"dump {shots}/start-offer.json",
                "quit",
            ]);
            (exitCode, output) = WindowRun.App(folder, [.. common, "--host", pack.BaseUrl, "--data-dir", Path.Combine(folder, "fresh"), "--script", offer]);
            Assert.True(exitCode == 0, $"the app exited with {exitCode}:\n{output}");
        }

        var rows = ContrastTable.Measure(shots, theme, size);
        var artifacts = Path.Combine(GalleryScriptTests.RepositoryRoot(), "artifacts", "contrast", $"{theme}-{size}");
        Directory.CreateDirectory(artifacts);
        File.WriteAllText(Path.Combine(artifacts, "contrast.md"), ContrastTable.Markdown(rows));
        foreach (var png in Directory.EnumerateFiles(shots, "*.png")) File.Copy(png, Path.Combine(artifacts, Path.GetFileName(png)), overwrite: true);

        // Each screen shows labels that the measure finds: a measure that saw nothing would pass every screen.
        foreach (var shot in rows.GroupBy(r => r.Shot))
            Assert.True(shot.Any(r => r.Ratio is not null), $"no label was seen on {shot.Key}");
        Assert.Equal(11, rows.Select(r => r.Shot).Distinct().Count());
        var failing = rows.Where(r => r.Fails).ToList();
        Assert.True(failing.Count == 0, "labels under 4.5:1:\n" + ContrastTable.Markdown(failing));
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
