using System.Net.Sockets;
using Palimpsest.Platform.Web;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Palimpsest.Platform.Tests.Web;

public sealed class WebRequestConnectTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TinyHttpServer server = new();
    // Listening, so the system completes the handshake, but never accepting: the request goes out and nobody reads it.
    private readonly TcpListener deaf = new(IPAddress.Loopback, 0);

    public WebRequestConnectTests() => deaf.Start(backlog: 1);

    public void Dispose()
    {
        server.Dispose();
        deaf.Stop();
    }

    private string DeafUrl => $"http://127.0.0.1:{((IPEndPoint)deaf.LocalEndpoint).Port}/api/v1/dlcs/ios";

    private static WebRequest Finish(WebRequest request)
    {
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), "the transfer did not end");
        return request;
    }

    [Theory]
    [InlineData("listening, never accepting")]
    [InlineData("accepting, never answering")]
    public void A_server_that_never_begins_an_answer_fails_by_the_connect_limit_long_before_the_stall_limit(string kind)
    {
        var url = kind.StartsWith("listening", StringComparison.Ordinal) ? DeafUrl : server.Url("/quiet");
        server.Ignore("/quiet");

        using var request = WebRequest.Get(url);
        request.ConnectTimeout = TimeSpan.FromMilliseconds(300);
        request.StallTimeout = TimeSpan.FromMinutes(5);
        Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.False(request.Succeeded);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host: no answer within 0.3 s", request.Error);
    }

    [Fact]
    public void A_stall_limit_shorter_than_the_connect_limit_cuts_first_and_says_so()
    {
        using var request = WebRequest.Get(DeafUrl);
        request.ConnectTimeout = TimeSpan.FromSeconds(30);
        request.StallTimeout = TimeSpan.FromMilliseconds(300);
        Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("No data received for 0.3 s", request.Error);
    }

    [Fact]
    public void Once_the_answer_has_begun_only_the_stall_limit_applies()
    {
        server.Break("/half", Reply.Stall, new byte[4096]);

        using var request = WebRequest.Get(server.Url("/half"));
        // the connect limit is shorter than the stall, yet long enough for a loaded machine to connect within it
        request.ConnectTimeout = TimeSpan.FromMilliseconds(1500);
        request.StallTimeout = TimeSpan.FromSeconds(3);
        Finish(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("No data received for 3 s", request.Error);
    }

    [Fact]
    public void A_request_takes_its_engine_s_connect_limit_when_it_is_made()
    {
        using var engine = new TestEngine();
        engine.Engine.Web = engine.Engine.Web with { ConnectTimeout = TimeSpan.FromMilliseconds(250) };
        using var request = WebRequest.Get(DeafUrl);
        Assert.Equal(TimeSpan.FromMilliseconds(250), request.ConnectTimeout);
        Finish(request);
        Assert.Equal("Cannot connect to destination host: no answer within 0.25 s", request.Error);
    }
}
