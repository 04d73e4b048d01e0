using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>/healthz tells a load balancer whether a manifest is served, and a publisher which one.</summary>
public sealed class HealthTests : IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    [Fact]
    public async Task A_served_manifest_is_reported_with_its_sha256_load_time_and_file_count()
    {
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        await using var server = await ContentServerHost.StartAsync(pack.Pack);
        using var response = await http.GetAsync(server.Origin + "healthz");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        Assert.True(response.Headers.CacheControl!.NoStore);
        var health = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal("ok", (string)health["status"]!);
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(pack.Read("manifest.json"))), (string)health["manifest"]!);
        // Five links name files of the pack; the sixth is an absolute address elsewhere.
        Assert.Equal(5, (int)health["files"]!);
        var loaded = DateTimeOffset.Parse((string)health["loaded"]!, CultureInfo.InvariantCulture);
        Assert.InRange(loaded, before, DateTimeOffset.UtcNow.AddSeconds(1));
    }

    [Fact]
    public async Task Without_a_manifest_the_answer_is_503_until_one_is_published()
    {
        File.Delete(Path.Combine(pack.Pack, "manifest.json"));
        await using var server = await ContentServerHost.StartAsync(pack.Pack);
        using var down = await http.GetAsync(server.Origin + "healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        Assert.Equal("no manifest", (string)JsonNode.Parse(await down.Content.ReadAsStringAsync())!["status"]!);

        RevisionPack.WriteByRename(Path.Combine(pack.Pack, "manifest.json"), TestPack.Manifest);
        using var up = await http.GetAsync(server.Origin + "healthz");
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
    }
}
