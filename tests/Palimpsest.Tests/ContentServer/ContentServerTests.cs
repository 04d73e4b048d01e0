using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

public sealed class ContentServerTests : IAsyncLifetime, IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();
    private RunningContentServer server = null!;

    public async Task InitializeAsync() => server = await ContentServerHost.StartAsync(pack.Pack);

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    private async Task<JsonNode> Manifest(string platform = "android")
    {
        var text = await http.GetStringAsync(server.BaseUrl + "v1/dlcs/" + platform);
        var response = JsonNode.Parse(text)!;
        Assert.Single(response["data"]!.AsArray());
        return response["data"]![0]!;
    }

    [Fact]
    public async Task Starts_on_an_ephemeral_loopback_port_with_an_api_base_url()
    {
        var origin = new Uri(server.Origin);
        Assert.Equal("127.0.0.1", origin.Host);
        Assert.NotEqual(0, origin.Port);
        Assert.Equal(server.Origin + "api/", server.BaseUrl);
    }

    [Fact]
    public async Task Manifest_links_become_absolute_encoded_and_fetch_the_pack_files()
    {
        var manifest = await Manifest();
        var sphere = manifest["sphereGroups"]![0]!["spheres"]![0]!;
        var visit = manifest["visits"]![0]!;
        Assert.Equal(server.Origin + "files/spheres/A/vue%20d%27%C3%A9t%C3%A9.jpg", (string)sphere["texture"]!);

        (string link, string file)[] links =
        [
            ((string)sphere["texture"]!, TestPack.AccentedPath),
            ((string)sphere["markers"]![0]!["images"]![0]!, "spheres/A/markers/0/0.jpg"),
            ((string)visit["image"]!, "visits/Davarod/card.png"),
            ((string)visit["assetBundle"]!, "visits/Davarod/Davarod.glb"),
            ((string)visit["markers"]![0]!["images"]![0]!, "visits/Davarod/markers/0/0.jpg"),
        ];
        foreach (var (link, file) in links)
            Assert.Equal(pack.Read(file), await http.GetByteArrayAsync(link));

        // Links that are already absolute, and every other key, pass through untouched.
        Assert.Equal("https://images.example.org/old.jpg", (string)sphere["markers"]![0]!["images"]![1]!);
        Assert.Equal("Été 1780", (string)sphere["period"]!);
        Assert.Equal("kept", (string)visit["extra"]!);
        Assert.Equal(3.0, (double)sphere["markers"]![0]!["z"]!);
    }

    [Fact]
    public async Task A_forged_host_is_refused_and_never_reaches_the_links()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "v1/dlcs/ios");
        request.Headers.Host = "tour.example.test:8443";
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.DoesNotContain("tour.example.test", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Head_on_the_manifest_answers_like_get_without_a_body()
    {
        var url = server.BaseUrl + "v1/dlcs/android";
        using var get = await http.GetAsync(url);
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(get.Content.Headers.ContentType, head.Content.Headers.ContentType);
        Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Head_on_a_pack_without_manifest_answers_500_like_get()
    {
        File.Delete(Path.Combine(pack.Pack, "manifest.json"));
        var url = server.BaseUrl + "v1/dlcs/android";
        using var get = await http.GetAsync(url);
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
        Assert.Equal(HttpStatusCode.InternalServerError, get.StatusCode);
        Assert.Equal("The content pack has no manifest.json", await get.Content.ReadAsStringAsync());
        Assert.Equal("text/plain", head.Content.Headers.ContentType!.MediaType);
        Assert.Equal(HttpStatusCode.InternalServerError, head.StatusCode);
        Assert.Equal((await get.Content.ReadAsByteArrayAsync()).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    [InlineData("osx")]
    [InlineData("windows")]
    [InlineData("amiga")]
    public async Task Every_platform_name_gets_the_same_manifest(string platform)
    {
        Assert.Equal((await Manifest("android")).ToJsonString(), (await Manifest(platform)).ToJsonString());
    }

    [Fact]
    public async Task Manifest_is_read_anew_at_every_request()
    {
        Assert.Equal(1, (int)(await Manifest())["visits"]![0]!["changed"]!);
        File.WriteAllText(Path.Combine(pack.Pack, "manifest.json"), TestPack.Manifest.Replace("\"changed\": 1, \"extra\"", "\"changed\": 2, \"extra\""));
        Assert.Equal(2, (int)(await Manifest())["visits"]![0]!["changed"]!);
    }

    [Fact]
    public async Task Manifest_response_is_utf8_json()
    {
        using var response = await http.GetAsync(server.BaseUrl + "v1/dlcs/osx");
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.Equal("utf-8", response.Content.Headers.ContentType.CharSet);
        Assert.Contains("L'église", Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync()));
    }

    [Fact]
    public async Task Files_carry_an_etag_that_answers_304_when_unchanged()
    {
        var url = server.Origin + "files/visits/Davarod/Davarod.glb";
        using var first = await http.GetAsync(url);
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);

        using var again = new HttpRequestMessage(HttpMethod.Get, url);
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
        Assert.Empty(await notModified.Content.ReadAsByteArrayAsync());

        using var stale = new HttpRequestMessage(HttpMethod.Get, url);
        stale.Headers.IfNoneMatch.Add(new EntityTagHeaderValue("\"something-else\""));
        using var full = await http.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
    }

    [Theory]
    [InlineData(0, 9)]
    [InlineData(1000, 1199)]
    [InlineData(1190, 5000)]
    public async Task Range_requests_get_206_and_exactly_the_bytes_asked_for(long from, long to)
    {
        var data = pack.Read("visits/Davarod/Davarod.glb");
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Origin + "files/visits/Davarod/Davarod.glb");
        request.Headers.Range = new RangeHeaderValue(from, to);
        using var response = await http.SendAsync(request);
        long last = Math.Min(to, data.Length - 1);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes {from}-{last}/{data.Length}", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(data[(int)from..(int)(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("items=0-9", HttpStatusCode.OK)]
    [InlineData("octets=0-9", HttpStatusCode.OK)]
    [InlineData("none", HttpStatusCode.OK)]
    [InlineData("bytes=0-9", HttpStatusCode.PartialContent)]
    [InlineData("Bytes=0-9", HttpStatusCode.PartialContent)]
    public async Task Only_a_range_in_bytes_narrows_the_answer(string range, HttpStatusCode status)
    {
        var data = pack.Read("visits/Davarod/Davarod.glb");
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Origin + "files/visits/Davarod/Davarod.glb");
        Assert.True(request.Headers.TryAddWithoutValidation("Range", range));
        using var response = await http.SendAsync(request);
        Assert.Equal(status, response.StatusCode);
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(status == HttpStatusCode.OK ? data : data[..10], body);
        if (status == HttpStatusCode.OK) Assert.Null(response.Content.Headers.ContentRange);
    }

    [Theory]
    [InlineData("spheres/A/markers/0/0.jpg", "image/jpeg")]
    [InlineData("visits/Davarod/card.png", "image/png")]
    [InlineData("visits/Davarod/Davarod.glb", "model/gltf-binary")]
    [InlineData("extra/bundle.dlc", "application/octet-stream")]
    [InlineData("manifest.json", "application/json")]
    public async Task Files_are_served_with_their_content_type(string path, string type)
    {
        using var response = await http.GetAsync(server.Origin + "files/" + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
    }

    [Theory]
    [InlineData("files/missing.jpg")]
    [InlineData("files/extra/notes.unknown-type")]
    [InlineData("files/spheres/A/")]
    [InlineData("api/v1/dlcs")]
    [InlineData("api/v2/dlcs/android")]
    [InlineData("api/v1/dlcs/android/extra")]
    [InlineData("manifest.json")]
    [InlineData("")]
    public async Task Unknown_paths_get_404(string path)
    {
        using var response = await http.GetAsync(server.Origin + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    public async Task Files_answer_only_get_and_head(string method)
    {
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.Origin + "files/visits/Davarod/card.png"));
        Assert.NotEqual(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("/files/../secret.txt")]
    [InlineData("/files/%2e%2e/secret.txt")]
    [InlineData("/files/..%2fsecret.txt")]
    [InlineData("/files/..%5csecret.txt")]
    [InlineData("/files/spheres/../../secret.txt")]
    [InlineData("/files/spheres/A/%2e%2e/%2e%2e/%2e%2e/secret.txt")]
    public async Task Paths_that_climb_out_of_the_pack_never_reach_outside_files(string target)
    {
        // Sent over a raw socket so that no client normalises the dots away first.
        var origin = new Uri(server.Origin);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(origin.Host, origin.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {origin.Authority}\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        var status = answer.Split(' ', 3)[1];
        Assert.Contains(status, new[] { "400", "404" });
        Assert.DoesNotContain(TestPack.Secret, answer);
    }

    // Methods are case-sensitive: Kestrel takes "HEaD" as a method of its own, so an answer without a body was a 500 (found
    // by fuzzing). What is not exactly GET or HEAD is not implemented.
    [Theory]
    [InlineData("HEaD /healthz")]
    [InlineData("HEAd /api/v1/dlcs/android")]
    [InlineData("head /files/visits/Davarod/Davarod.glb")]
    [InlineData("gET /files/visits/Davarod/Davarod.glb")]
    public async Task A_method_that_is_get_or_head_in_other_letter_case_is_not_implemented(string line)
    {
        var origin = new Uri(server.Origin);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(origin.Host, origin.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{line} HTTP/1.1\r\nHost: {origin.Authority}\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();

        Assert.StartsWith("HTTP/1.1 501 ", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_missing_pack_folder_is_refused_at_start()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServerHost.StartAsync(Path.Combine(pack.Root, "nowhere")));
    }
}
