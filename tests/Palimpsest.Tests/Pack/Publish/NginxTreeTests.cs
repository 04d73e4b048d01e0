using System.IO.Compression;
using System.Net;
using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Pack.Publish;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Tests.Content;
using Palimpsest.Tests.Tour;
using Palimpsest.Tour;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.Pack.Publish;

/// <summary>The sample pack, generated small, published with nginx's address as its base URL and served by nginx.</summary>
public sealed class NginxTree : IDisposable
{
    /// <summary>Files put into the tree beside the published ones, to see which caching a path gets.</summary>
    public static readonly string[] RevisionProbes = ["files/probe/r12/a.jpg", "files/probe/r12x/a.jpg", "files/probe/ar12/a.jpg", "files/probe/r/a.jpg"];

    public NginxTree()
    {
        Root = AppHarness.NewFolder();
        if (NginxServer.Unavailable is not null) return;
        Pack = SamplePack.Generate(Path.Combine(Root, "pack"), GeneratedPacks.Width).Directory;
        Tree = Path.Combine(Root, "tree");
        // A port found free can be taken before nginx binds it; then the tree is published again for another.
        for (var attempt = 1; ; attempt++)
        {
            var port = NginxServer.FreePort();
            Summary = StaticTreePublisher.Publish(Pack, Tree, $"http://127.0.0.1:{port}/", prune: true);
            try
            {
                Server = NginxServer.Start(Tree, port);
                break;
            }
            catch (InvalidOperationException) when (attempt < 3) { }
        }
        foreach (var probe in RevisionProbes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Tree, probe))!);
            File.WriteAllBytes(Path.Combine(Tree, probe), [0xFF, 0xD8, 0xFF, 0xD9]);
        }
    }

    public string Root { get; }
    public string Pack { get; } = "";
    public string Tree { get; } = "";
    public PublishSummary? Summary { get; }
    internal NginxServer? Server { get; }

    /// <summary>The running server; fails, with the reason, where nginx is missing and CI requires it.</summary>
    internal NginxServer Running => Server ?? throw new InvalidOperationException("PALIMPSEST_REQUIRE_NGINX=1 and " + NginxServer.Unavailable);

    public void Dispose()
    {
        Server?.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public sealed class NginxTreeTests(NginxTree tree) : IClassFixture<NginxTree>
{
    [NginxFact]
    public void A_published_sample_pack_served_by_nginx_updates_the_app_and_Home_lists_its_visits()
    {
        var nginx = tree.Running;
        var linked = GeneratedPacks.Files(tree.Pack).Where(f => f != "manifest.json").ToList();
        Assert.Equal(linked.Count, tree.Summary!.Files);

        var logged = Requests(nginx).Count;
        using var run = new ContentRun(nginx.Origin + "api/");
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + string.Join("\n", run.Log));
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));

        var carousel = SceneObject.Find("Carousel")!.GetComponent<Carousel>()!;
        Assert.True(run.App.Host.StepUntil(() => carousel.IsBuilt, 10), "the carousel was not built");
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(tree.Pack, "manifest.json")));
        var visits = Enumerable.Range(0, manifest["visits"].Count).Select(i => manifest["visits"][i]).ToList();
        Assert.Equal(visits.Select(v => v["title"].Text + "(Clone)"), carousel.elements.Select(e => e.Name));
        Assert.Equal(visits.Select(v => v["name"].Text),
            carousel.infos.Select(i => i.GetComponent<CarouselInfos>()!.Title!.Value));

        // every answer nginx gave was whole: the manifest and each linked file once, no error
        var requests = Requests(nginx).Skip(logged).ToList();
        Assert.All(requests, r => Assert.Equal("200", r.Status));
        Assert.Contains(requests, r => r.Request.StartsWith("GET /api/v1/dlcs/", StringComparison.Ordinal));
        Assert.Equal(linked.Count, requests.Count(r => r.Request.StartsWith("GET /files/", StringComparison.Ordinal)));
    }

    [NginxFact]
    public void A_republish_under_a_running_nginx_reaches_the_app_as_a_download_of_the_changed_panorama_alone()
    {
        var nginx = tree.Running;
        using var run = new ContentRun(nginx.Origin + "api/");
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer; log:\n" + string.Join("\n", run.Log));
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));

        // the author re-renders one panorama and raises its entry's revision
        var manifestPath = Path.Combine(tree.Pack, "manifest.json");
        var manifest = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(manifestPath))!;
        var sphere = manifest["sphereGroups"]![1]!["spheres"]![0]!;
        sphere["changed"] = sphere["changed"]!.GetValue<int>() + 1;
        var texture = sphere["texture"]!.GetValue<string>();
        var bytes = File.ReadAllBytes(Path.Combine(tree.Pack, texture));
        bytes[^3] ^= 0x5A;
        File.WriteAllBytes(Path.Combine(tree.Pack, texture), bytes);
        File.WriteAllText(manifestPath, manifest.ToJsonString());
        var summary = StaticTreePublisher.Publish(tree.Pack, tree.Tree, nginx.Origin);
        Assert.Equal((1, true), (summary.Copied, summary.AnswersWritten));

        var logged = Requests(nginx).Count;
        run.Relaunch();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer after the republish; log:\n" + string.Join("\n", run.Log));
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached; log:\n" + string.Join("\n", run.Log));

        var files = Requests(nginx).Skip(logged).Where(r => r.Request.StartsWith("GET /files/", StringComparison.Ordinal)).Select(r => r.Request.Split(' ')[1]).ToList();
        Assert.Equal(["/files/" + string.Join('/', texture.Split('/').Select(Uri.EscapeDataString))], files);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(run.ContentFolder, "SphereGroups", manifest["sphereGroups"]![1]!["title"]!.GetValue<string>(), "Spheres", "0.jpg")));
    }

    private static List<(string Request, string Status)> Requests(NginxServer nginx) =>
        File.Exists(nginx.AccessLog)
            ? File.ReadAllLines(nginx.AccessLog).Select(l => l.Split('"')).Select(p => (Request: p[1], Status: p[2].Trim().Split(' ')[0])).ToList()
            : [];

    [NginxTheory]
    [InlineData("api/v1/dlcs/android", "application/json; charset=utf-8", "no-cache")]
    [InlineData("api/v1/dlcs/windows", "application/json; charset=utf-8", "no-cache")]
    [InlineData("files/spheres/A/1780.jpg", "image/jpeg", "no-cache")]
    [InlineData("files/probe/r12/a.jpg", "image/jpeg", "public, max-age=31536000, immutable")]
    [InlineData("files/probe/r12x/a.jpg", "image/jpeg", "no-cache")]
    [InlineData("files/probe/ar12/a.jpg", "image/jpeg", "no-cache")]
    [InlineData("files/probe/r/a.jpg", "image/jpeg", "no-cache")]
    public async Task Nginx_serves_the_answers_as_json_and_lets_caches_keep_only_revision_paths(string path, string type, string caching)
    {
        using var http = new HttpClient();
        using var response = await http.GetAsync(tree.Running.Origin + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.ToString());
        Assert.Equal(caching, response.Headers.CacheControl!.ToString());
        Assert.NotNull(response.Headers.ETag);
    }

    [NginxFact]
    public async Task The_answer_reaches_a_client_that_accepts_gzip_compressed_and_whole()
    {
        using var http = new HttpClient(new HttpClientHandler { AutomaticDecompression = DecompressionMethods.None });
        using var request = new HttpRequestMessage(HttpMethod.Get, tree.Running.Origin + "api/v1/dlcs/ios");
        request.Headers.AcceptEncoding.ParseAdd("gzip");
        using var response = await http.SendAsync(request);

        Assert.Equal(["gzip"], response.Content.Headers.ContentEncoding);
        await using var unzipped = new GZipStream(await response.Content.ReadAsStreamAsync(), CompressionMode.Decompress);
        using var body = new MemoryStream();
        await unzipped.CopyToAsync(body);
        Assert.Equal(File.ReadAllBytes(Path.Combine(tree.Tree, "api/v1/dlcs/ios")), body.ToArray());
    }
}
