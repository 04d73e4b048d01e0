using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>Which Host headers the server answers and where the manifest's links point, so that no forged Host can end up in a shared cache.</summary>
public sealed class HostHeaderTests : IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    private async Task<(HttpStatusCode Status, string? Image)> AskWithHost(RunningContentServer server, string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "v1/dlcs/android");
        request.Headers.Host = host;
        using var response = await http.SendAsync(request);
        if (response.StatusCode != HttpStatusCode.OK) return (response.StatusCode, null);
        var manifest = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["data"]![0]!;
        return (response.StatusCode, (string)manifest["visits"]![0]!["image"]!);
    }

    [Theory]
    [InlineData("evil.example")]
    [InlineData("evil.example:8080")]
    [InlineData("127.0.0.1.evil.example")]
    [InlineData("localhost")]
    public async Task By_default_only_the_listening_host_is_answered(string forged)
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack);
        Assert.Equal((HttpStatusCode.BadRequest, null), await AskWithHost(server, forged));
        var (status, image) = await AskWithHost(server, new Uri(server.Origin).Authority);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(server.Origin + "files/visits/Davarod/card.png", image);
    }

    [Fact]
    public async Task A_request_without_a_host_is_refused_when_links_come_from_it()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack);
        var origin = new Uri(server.Origin);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(origin.Host, origin.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET /api/v1/dlcs/android HTTP/1.0\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.UTF8).ReadToEndAsync();
        Assert.StartsWith("HTTP/1.1 400 ", answer);
    }

    [Fact]
    public async Task An_empty_allowed_hosts_list_keeps_to_the_listening_host()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, allowedHosts: []);
        Assert.Equal(HttpStatusCode.BadRequest, (await AskWithHost(server, "evil.example")).Status);
        Assert.Equal(HttpStatusCode.OK, (await AskWithHost(server, new Uri(server.Origin).Authority)).Status);
    }

    [Fact]
    public async Task An_allowed_hosts_list_admits_its_names_with_links_to_them_and_refuses_the_rest()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, allowedHosts: ["tour.example.test", "*.cdn.example.test"]);
        Assert.Equal((HttpStatusCode.OK, "http://tour.example.test:8443/files/visits/Davarod/card.png"), await AskWithHost(server, "tour.example.test:8443"));
        Assert.Equal(HttpStatusCode.OK, (await AskWithHost(server, "eu.cdn.example.test")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await AskWithHost(server, "evil.example")).Status);
        Assert.Equal(HttpStatusCode.BadRequest, (await AskWithHost(server, new Uri(server.Origin).Authority)).Status);
    }

    [Theory]
    [InlineData("https://tour.example.org", "https://tour.example.org/")]
    [InlineData("https://tour.example.org/palimpsest", "https://tour.example.org/palimpsest/")]
    [InlineData("http://tour.example.org:8080/a/b/", "http://tour.example.org:8080/a/b/")]
    public async Task A_public_url_makes_every_link_whatever_the_host_header(string publicUrl, string origin)
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, publicUrl: publicUrl);
        Assert.Equal(origin, server.PublicOrigin);
        Assert.Equal((HttpStatusCode.OK, origin + "files/visits/Davarod/card.png"), await AskWithHost(server, "evil.example"));
        Assert.Equal((HttpStatusCode.OK, origin + "files/visits/Davarod/card.png"), await AskWithHost(server, new Uri(server.Origin).Authority));
    }

    [Fact]
    public async Task A_public_url_with_an_allowed_hosts_list_still_refuses_other_hosts()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, publicUrl: "https://tour.example.org/", allowedHosts: ["127.0.0.1"]);
        Assert.Equal(HttpStatusCode.BadRequest, (await AskWithHost(server, "evil.example")).Status);
        Assert.Equal((HttpStatusCode.OK, "https://tour.example.org/files/visits/Davarod/card.png"), await AskWithHost(server, new Uri(server.Origin).Authority));
    }

    [Theory]
    [InlineData("ftp://tour.example.org/")]
    [InlineData("/relative/path/")]
    [InlineData("https://tour.example.org/?v=1")]
    [InlineData("https://tour.example.org/#top")]
    [InlineData("https://user:secret@tour.example.org/")]
    public async Task A_public_url_that_cannot_start_links_is_refused_at_start(string publicUrl)
    {
        var refusal = await Assert.ThrowsAsync<ArgumentException>(() => ContentServerHost.StartAsync(pack.Pack, publicUrl: publicUrl));
        Assert.Contains(publicUrl, refusal.Message);
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", new[] { "127.0.0.1" })]
    [InlineData("http://localhost:5080", new[] { "localhost", "127.0.0.1", "[::1]" })]
    [InlineData("http://[::1]:5080", new[] { "[::1]" })]
    [InlineData("http://tour.lan:80; https://127.0.0.1:443", new[] { "tour.lan", "127.0.0.1" })]
    [InlineData("http://LOCALHOST:1;http://127.0.0.1:2", new[] { "localhost", "127.0.0.1", "[::1]" })]
    [InlineData("http://127.0.0.1:1;", new[] { "127.0.0.1" })]
    public void The_listening_hosts_are_the_names_of_the_bound_addresses(string urls, string[] hosts)
    {
        Assert.Equal(hosts, ServerAddresses.ListeningHosts(urls));
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080")]
    [InlineData("http://*:5080")]
    [InlineData("http://+:5080")]
    [InlineData("http://[::]:5080")]
    [InlineData("http://127.0.0.1:5080;http://0.0.0.0:5081")]
    public void Listening_on_every_interface_has_no_host_names_to_answer_to(string urls)
    {
        var refusal = Assert.Throws<ArgumentException>(() => ServerAddresses.ListeningHosts(urls));
        Assert.Contains("--allowed-hosts", refusal.Message);
        Assert.Contains("--public-url", refusal.Message);
    }

    [Fact]
    public async Task Listening_on_every_interface_starts_only_with_a_public_url_or_an_allowed_hosts_list()
    {
        await Assert.ThrowsAsync<ArgumentException>(() => ContentServerHost.StartAsync(pack.Pack, "http://0.0.0.0:0"));
        await using var withList = await ContentServerHost.StartAsync(pack.Pack, "http://0.0.0.0:0", allowedHosts: ["tour.lan"]);
        await using var withUrl = await ContentServerHost.StartAsync(pack.Pack, "http://0.0.0.0:0", publicUrl: "https://tour.example.org/");
    }
}
