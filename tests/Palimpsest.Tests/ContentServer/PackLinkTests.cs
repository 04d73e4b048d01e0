using System.Net;
using System.Net.Http.Headers;
using Palimpsest.ContentServer;
using Palimpsest.Tour.Paths;

namespace Palimpsest.Tests.ContentServer;

/// <summary>Symbolic links in a pack: those that lead inside it serve their target, those that lead out serve nothing.</summary>
public sealed class PackLinkTests : IAsyncLifetime, IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();
    private RunningContentServer server = null!;

    public PackLinkTests()
    {
        var elsewhere = Path.Combine(pack.Root, "elsewhere");
        Directory.CreateDirectory(Path.Combine(elsewhere, "deep"));
        File.WriteAllText(Path.Combine(elsewhere, "secret.txt"), TestPack.Secret);
        File.WriteAllText(Path.Combine(elsewhere, "x.txt"), TestPack.Secret);
        File.WriteAllText(Path.Combine(pack.Pack, "x.txt"), "inside");

        Link("out-absolute.txt", Path.Combine(pack.Root, "secret.txt"));
        Link("out-relative.txt", "../secret.txt");
        Link("up", "..");
        Link("elsewhere", elsewhere);
        Link("hop", "hop-inside");
        Link("hop-inside", "../secret.txt");
        // Read by names alone this leads to the pack's own x.txt; on disk it climbs from the linked folder instead.
        Link("deep", "../elsewhere/deep");
        Link("trick.txt", "deep/../x.txt");
        Link("loop-a", "loop-b");
        Link("loop-b", "loop-a");
        Link("alias.glb", "visits/Davarod/Davarod.glb");
        Link("v", "visits");
        Link("dot-up.txt", "./../pack/x.txt");
    }

    private void Link(string name, string target) => File.CreateSymbolicLink(Path.Combine(pack.Pack, name), target);

    public async Task InitializeAsync() => server = await ContentServerHost.StartAsync(pack.Pack);

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    [Theory]
    [InlineData("out-absolute.txt")]
    [InlineData("out-relative.txt")]
    [InlineData("up/secret.txt")]
    [InlineData("up/elsewhere/secret.txt")]
    [InlineData("elsewhere/secret.txt")]
    [InlineData("hop")]
    [InlineData("trick.txt")]
    [InlineData("loop-a")]
    public async Task A_link_out_of_the_pack_serves_nothing(string path)
    {
        using var response = await http.GetAsync(server.Origin + "files/" + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain(TestPack.Secret, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData("alias.glb", "visits/Davarod/Davarod.glb")]
    [InlineData("v/Davarod/card.png", "visits/Davarod/card.png")]
    [InlineData("up/pack/visits/Davarod/card.png", "visits/Davarod/card.png")]
    [InlineData("dot-up.txt", "x.txt")]
    public async Task A_link_that_stays_in_the_pack_serves_its_target_whole(string path, string target)
    {
        using var response = await http.GetAsync(server.Origin + "files/" + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var data = pack.Read(target);
        Assert.Equal(data.Length, response.Content.Headers.ContentLength);
        Assert.Equal(data, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_through_an_inside_link_counts_the_target_bytes()
    {
        var data = pack.Read("visits/Davarod/Davarod.glb");
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Origin + "files/alias.glb");
        request.Headers.Range = new RangeHeaderValue(1000, null);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes 1000-{data.Length - 1}/{data.Length}", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(data[1000..], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_manifest_linked_from_outside_the_pack_is_not_served()
    {
        var outside = Path.Combine(pack.Root, "elsewhere", "manifest.json");
        File.WriteAllText(outside, "{\"note\": \"" + TestPack.Secret + "\"}");
        var manifest = Path.Combine(pack.Pack, ContentServerHost.ManifestFile);
        File.Delete(manifest);
        File.CreateSymbolicLink(manifest, outside);

        using var response = await http.GetAsync(server.BaseUrl + "v1/dlcs/android");
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.DoesNotContain(TestPack.Secret, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_pack_opened_through_a_link_serves_its_files()
    {
        var linked = Path.Combine(pack.Root, "pack-link");
        Directory.CreateSymbolicLink(linked, pack.Pack);
        await using var server = await ContentServerHost.StartAsync(linked);
        Assert.Equal(pack.Read("visits/Davarod/card.png"), await http.GetByteArrayAsync(server.Origin + "files/visits/Davarod/card.png"));
        using var outside = await http.GetAsync(server.Origin + "files/out-relative.txt");
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }

    [Theory]
    [InlineData(RealPaths.MaxLinks, true)]
    [InlineData(RealPaths.MaxLinks + 1, false)]
    public void A_chain_of_links_resolves_up_to_the_system_bound(int links, bool resolves)
    {
        var chain = Path.Combine(pack.Root, "chain");
        Directory.CreateDirectory(chain);
        File.WriteAllText(Path.Combine(chain, "end.txt"), "end");
        for (var i = 0; i < links; i++) File.CreateSymbolicLink(Path.Combine(chain, $"{i}"), i == links - 1 ? "end.txt" : $"{i + 1}");
        Assert.Equal(resolves ? Path.Combine(chain, "end.txt") : null, RealPaths.Resolve(Path.Combine(chain, "0")));
    }

    [Fact]
    public void A_loop_of_links_has_no_real_path()
    {
        Assert.Null(RealPaths.Resolve(Path.Combine(pack.Pack, "loop-a")));
        Assert.Null(RealPaths.Resolve(Path.Combine(pack.Pack, "loop-a", "below.txt")));
    }

    [Theory]
    [InlineData("/srv/pack/a.jpg", "/srv/pack", true)]
    [InlineData("/srv/pack", "/srv/pack", true)]
    [InlineData("/srv/pack/a.jpg", "/srv/pack/", true)]
    [InlineData("/srv/pack2/a.jpg", "/srv/pack", false)]
    [InlineData("/srv/pac", "/srv/pack", false)]
    [InlineData("/srv/a.jpg", "/srv/pack", false)]
    [InlineData("/srv/a.jpg", "/", true)]
    public void Inside_means_the_folder_or_below_it(string real, string folder, bool inside)
    {
        Assert.Equal(inside, RealPaths.IsInside(real, folder));
    }
}
