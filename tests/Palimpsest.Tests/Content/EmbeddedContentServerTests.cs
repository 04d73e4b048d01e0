using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Palimpsest.Content;

namespace Palimpsest.Tests.Content;

public sealed class EmbeddedContentServerTests : IDisposable
{
    private readonly string cache = AppHarness.NewFolder();

    [Fact]
    public async Task The_server_keeps_its_port_across_starts_and_moves_only_when_the_port_is_taken()
    {
        var lines = new List<string>();
        string first;
        await using (var server = await EmbeddedContentServer.StartAsync(cache, lines.Add, width: 256))
            first = server.Origin;
        Assert.Contains(lines, l => l.StartsWith("Sample content ready", StringComparison.Ordinal));

        await using (var again = await EmbeddedContentServer.StartAsync(cache, lines.Add, width: 256))
            Assert.Equal(first, again.Origin);

        using var squatter = new TcpListener(IPAddress.Loopback, new Uri(first).Port);
        squatter.Start();
        await using var moved = await EmbeddedContentServer.StartAsync(cache, lines.Add, width: 256);
        Assert.NotEqual(first, moved.Origin);
        Assert.Equal(new Uri(moved.Origin).Port.ToString(CultureInfo.InvariantCulture), File.ReadAllText(Path.Combine(cache, "embedded-server-port")));
    }

    public void Dispose()
    {
        try { Directory.Delete(cache, recursive: true); } catch (IOException) { }
    }
}
