using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>What lets a CDN keep the pack: content-hash ETags, a year for revision folders, revalidation for the rest, a compressed manifest.</summary>
public sealed class CacheHeaderTests : IAsyncLifetime, IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();
    private RunningContentServer server = null!;

    public CacheHeaderTests()
    {
        foreach (var path in RevisionPaths) pack.Write(path, [1, 2, 3]);
    }

    private static readonly string[] RevisionPaths =
        ["spheres/A/0/r3/panorama.jpg", "spheres/A/0/r12/markers/0.jpg", "spheres/A/r/x.jpg", "spheres/A/r3a/x.jpg", "spheres/A/R3/x.jpg", "spheres/A/x3/x.jpg", "r3.jpg"];

    public async Task InitializeAsync() => server = await ContentServerHost.StartAsync(pack.Pack);

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    private async Task<HttpResponseMessage> Send(string path, Action<HttpRequestMessage>? with = null, HttpMethod? method = null)
    {
        var request = new HttpRequestMessage(method ?? HttpMethod.Get, server.Origin + path);
        with?.Invoke(request);
        return await http.SendAsync(request);
    }

    [Theory]
    [InlineData("files/spheres/A/0/r3/panorama.jpg", "public, max-age=31536000, immutable")]
    [InlineData("files/spheres/A/0/r12/markers/0.jpg", "public, max-age=31536000, immutable")]
    [InlineData("files/spheres/A/markers/0/0.jpg", "no-cache")]
    [InlineData("files/spheres/A/r/x.jpg", "no-cache")]
    [InlineData("files/spheres/A/r3a/x.jpg", "no-cache")]
    [InlineData("files/spheres/A/R3/x.jpg", "no-cache")]
    [InlineData("files/spheres/A/x3/x.jpg", "no-cache")]
    [InlineData("files/r3.jpg", "no-cache")]
    [InlineData("api/v1/dlcs/android", "no-cache")]
    public async Task Only_a_revision_folder_in_the_path_makes_an_answer_cacheable_for_a_year(string path, string cacheControl)
    {
        using var response = await Send(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(cacheControl, response.Headers.CacheControl!.ToString());
        Assert.NotNull(response.Headers.ETag);
        Assert.False(response.Headers.ETag!.IsWeak);

        using var revalidated = await Send(path, r => r.Headers.IfNoneMatch.Add(response.Headers.ETag));
        Assert.Equal(HttpStatusCode.NotModified, revalidated.StatusCode);
        Assert.Equal(cacheControl, revalidated.Headers.CacheControl!.ToString());
        Assert.Equal(response.Headers.ETag, revalidated.Headers.ETag);
    }

    [Fact]
    public async Task A_file_tag_is_the_sha256_of_its_bytes_so_two_servers_with_the_same_bytes_agree()
    {
        using var copy = new TestPack();
        File.SetLastWriteTimeUtc(Path.Combine(copy.Pack, "visits/Davarod/Davarod.glb"), new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        await using var other = await ContentServerHost.StartAsync(copy.Pack);
        using var here = await Send("files/visits/Davarod/Davarod.glb");
        using var there = await http.GetAsync(other.Origin + "files/visits/Davarod/Davarod.glb");
        Assert.Equal('"' + Convert.ToHexStringLower(SHA256.HashData(pack.Read("visits/Davarod/Davarod.glb"))) + '"', here.Headers.ETag!.Tag);
        Assert.Equal(here.Headers.ETag, there.Headers.ETag);
    }

    [Fact]
    public async Task New_bytes_get_a_new_tag_and_the_old_tag_gets_them_in_full()
    {
        using var first = await Send("files/visits/Davarod/card.png");
        var replaced = RandomNumberGenerator.GetBytes(800);
        pack.Write("visits/Davarod/card.png", replaced);
        File.SetLastWriteTimeUtc(Path.Combine(pack.Pack, "visits/Davarod/card.png"), DateTime.UtcNow.AddMinutes(1));
        using var stale = await Send("files/visits/Davarod/card.png", r => r.Headers.IfNoneMatch.Add(first.Headers.ETag!));
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.NotEqual(first.Headers.ETag, stale.Headers.ETag);
        Assert.Equal(replaced, await stale.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData(true, HttpStatusCode.PartialContent, 10)]
    [InlineData(false, HttpStatusCode.OK, 1200)]
    public async Task A_range_under_if_range_is_honoured_only_for_the_current_tag(bool current, HttpStatusCode status, int length)
    {
        using var first = await Send("files/visits/Davarod/Davarod.glb");
        using var ranged = await Send("files/visits/Davarod/Davarod.glb", r =>
        {
            r.Headers.Range = new RangeHeaderValue(0, 9);
            r.Headers.IfRange = new RangeConditionHeaderValue(current ? first.Headers.ETag! : new EntityTagHeaderValue("\"old\""));
        });
        Assert.Equal(status, ranged.StatusCode);
        Assert.Equal(length, (await ranged.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task The_manifest_tag_changes_with_a_publish_and_a_star_matches_any()
    {
        using var first = await Send("api/v1/dlcs/android");
        using var any = await Send("api/v1/dlcs/android", r => r.Headers.IfNoneMatch.Add(EntityTagHeaderValue.Any));
        Assert.Equal(HttpStatusCode.NotModified, any.StatusCode);
        Assert.Empty(await any.Content.ReadAsByteArrayAsync());

        RevisionPack.WriteByRename(Path.Combine(pack.Pack, "manifest.json"), TestPack.Manifest.Replace("\"changed\": 1, \"extra\"", "\"changed\": 2, \"extra\""));
        using var after = await Send("api/v1/dlcs/android", r => r.Headers.IfNoneMatch.Add(first.Headers.ETag!));
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        Assert.NotEqual(first.Headers.ETag, after.Headers.ETag);
        Assert.Contains("\"changed\":2,\"extra\"", await after.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("gzip", "gzip")]
    [InlineData("br", "br")]
    [InlineData("gzip, deflate, br", "br")]
    [InlineData("br;q=0.5, gzip", "gzip")]
    [InlineData("br;q=0, gzip;q=0", null)]
    [InlineData("*", "br")]
    [InlineData("*;q=0.5, br;q=0", "gzip")]
    [InlineData("identity", null)]
    [InlineData("deflate", null)]
    [InlineData("GZIP", "gzip")]
    public async Task The_manifest_comes_in_the_best_accepted_coding_and_decodes_to_the_plain_answer(string? acceptEncoding, string? coding)
    {
        using var plain = await Send("api/v1/dlcs/android");
        var expected = await plain.Content.ReadAsByteArrayAsync();
        using var response = await Send("api/v1/dlcs/android", r =>
        {
            if (acceptEncoding is not null) r.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(coding is null ? [] : [coding], response.Content.Headers.ContentEncoding);
        Assert.Equal("Accept-Encoding", Assert.Single(response.Headers.Vary));
        var body = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal(expected, Decode(body, coding));
        if (coding is not null)
        {
            Assert.True(body.Length < expected.Length);
            Assert.NotEqual(plain.Headers.ETag, response.Headers.ETag);
        }

        using var head = await Send("api/v1/dlcs/android", r =>
        {
            if (acceptEncoding is not null) r.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        }, HttpMethod.Head);
        Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        Assert.Equal(response.Headers.ETag, head.Headers.ETag);
    }

    [Fact]
    public async Task A_tag_of_one_coding_does_not_revalidate_another()
    {
        using var plain = await Send("api/v1/dlcs/android");
        using var asBrotli = await Send("api/v1/dlcs/android", r =>
        {
            r.Headers.IfNoneMatch.Add(plain.Headers.ETag!);
            r.Headers.TryAddWithoutValidation("Accept-Encoding", "br");
        });
        Assert.Equal(HttpStatusCode.OK, asBrotli.StatusCode);
        using var again = await Send("api/v1/dlcs/android", r =>
        {
            r.Headers.IfNoneMatch.Add(asBrotli.Headers.ETag!);
            r.Headers.TryAddWithoutValidation("Accept-Encoding", "br");
        });
        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
    }

    private static byte[] Decode(byte[] body, string? coding)
    {
        if (coding is null) return body;
        using var input = new MemoryStream(body);
        using Stream decoder = coding == "br" ? new BrotliStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }
}
