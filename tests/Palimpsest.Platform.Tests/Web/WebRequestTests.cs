using System.Collections;
using System.Text;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Tests.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TinyHttpServer server = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    private static WebRequest Finish(WebRequest request)
    {
        if (!request.IsSent) request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), "the transfer did not end");
        return request;
    }

    private static byte[] Payload(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void A_body_in_memory_arrives_whole_and_a_second_request_reuses_the_connection()
    {
        var body = Payload(300_000);
        server.Serve("/a.bin", body);
        server.Serve("/hello", "{\"é\":\"à\"}");

        using var first = Finish(WebRequest.Get(server.Url("/a.bin")));
        using var second = Finish(WebRequest.Get(server.Url("/hello")));

        Assert.True(first.Succeeded);
        Assert.Equal(200, first.ResponseCode);
        Assert.Equal(body, first.Bytes);
        Assert.Equal(body.Length, first.ExpectedBytes);
        Assert.Equal(body.Length, first.DownloadedBytes);
        Assert.Equal(1f, first.Progress);
        Assert.Null(first.Error);
        Assert.Equal("{\"é\":\"à\"}", second.Text);
        Assert.Equal(1, server.Connections);
    }

    [Theory]
    [InlineData("status 500 with a web page", false, true, 500)]
    [InlineData("status 404", false, true, 404)]
    [InlineData("truncated body", true, false, 200)]
    [InlineData("connection reset", true, false, 0)]
    [InlineData("stall", true, false, 200)]
    [InlineData("refused", true, false, 0)]
    [InlineData("malformed URL", true, false, 0)]
    public void A_failed_transfer_reports_which_kind_of_error(string fault, bool network, bool http, int code)
    {
        var url = Arrange(fault);
        using var request = WebRequest.Get(url);
        // short only where the stall is the fault: elsewhere a busy machine must not turn a slow answer into one
        request.StallTimeout = fault == "stall" ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(30);
        Finish(request);

        Assert.Equal(network, request.IsNetworkError);
        Assert.Equal(http, request.IsHttpError);
        Assert.Equal(code, request.ResponseCode);
        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (fault == "stall") Assert.StartsWith("No data received for 0.3 s", request.Error);
        if (http) Assert.StartsWith($"HTTP/1.1 {code}", request.Error);
    }

    private string Arrange(string fault)
    {
        switch (fault)
        {
            case "status 500 with a web page": server.Fail("/x", 500, "<html><body>Oops</body></html>", "text/html"); break;
            case "status 404": break;
            case "truncated body": server.Break("/x", Reply.Truncate, Payload(200_000)); break;
            case "connection reset": server.Break("/x", Reply.Reset, Payload(10)); break;
            case "stall": server.Break("/x", Reply.Stall, Payload(200_000)); break;
            case "refused":
                var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                closed.Start();
                var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
                closed.Stop();
                return $"http://127.0.0.1:{port}/x";
            case "malformed URL": return "not a url";
        }
        return server.Url("/x");
    }

    [Fact]
    public void An_error_status_keeps_its_body_for_the_caller()
    {
        server.Fail("/x", 500, "{\"error\":\"down\"}", "application/json");
        using var request = Finish(WebRequest.Get(server.Url("/x")));
        Assert.Equal("{\"error\":\"down\"}", request.Text);
    }

    [Fact]
    public void A_file_download_replaces_its_target_only_when_complete_and_leaves_no_temporary_file()
    {
        var body = Payload(1_000_000);
        server.Serve("/big.jpg", body);
        var target = folder["0.jpg"];
        File.WriteAllText(target, "old");

        using var request = Finish(WebRequest.GetToFile(server.Url("/big.jpg"), target));

        Assert.True(request.Succeeded);
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Null(request.Bytes);
        Assert.Equal(["0.jpg"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("status 500 with a web page")]
    [InlineData("truncated body")]
    [InlineData("connection reset")]
    [InlineData("stall")]
    public void A_failed_file_download_leaves_the_previous_file_untouched_and_no_partial_file(string fault)
    {
        var url = Arrange(fault);
        var target = folder["0.jpg"];
        File.WriteAllText(target, "old");

        using var request = WebRequest.GetToFile(url, target);
        request.StallTimeout = TimeSpan.FromMilliseconds(300);
        Finish(request);

        Assert.False(request.Succeeded);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(folder.Path).Length == 1, Patience),
            "left behind: " + string.Join(", ", Directory.GetFiles(folder.Path)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_that_keeps_coming_for_longer_than_the_stall_limit_is_not_cut(bool toFile)
    {
        // ten pieces 100 ms apart: a second in all, three times the stall limit, never 300 ms without a byte
        var body = Payload(100_000);
        server.ServeTrickle("/trickle", body);
        var target = folder["trickled.bin"];
        using var request = toFile ? WebRequest.GetToFile(server.Url("/trickle"), target) : WebRequest.Get(server.Url("/trickle"));
        request.StallTimeout = TimeSpan.FromMilliseconds(300);
        Finish(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, toFile ? File.ReadAllBytes(target) : request.Bytes);
    }

    [Fact]
    public void Abort_ends_the_request_at_once_and_removes_the_partial_file()
    {
        var body = Payload(400_000);
        server.Break("/slow", Reply.Stall, body);
        var target = folder["assetBundle.dlc"];
        using var request = WebRequest.GetToFile(server.Url("/slow"), target).Send();
        Assert.True(SpinWait.SpinUntil(() => request.DownloadedBytes == body.Length / 2, Patience));
        Assert.InRange(request.Progress, 0.49f, 0.51f);

        request.Abort();

        Assert.True(request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(folder.Path).Length == 0, Patience));
    }

    [Fact]
    public void User_info_in_the_URL_is_sent_as_basic_authorization_and_not_in_the_request_line()
    {
        server.Serve("/private", "{}");
        using var request = Finish(WebRequest.Get($"http://reader:s%3Acret@127.0.0.1:{server.Port}/private"));

        Assert.True(request.Succeeded);
        var headers = Assert.Single(server.Requests);
        Assert.Equal("GET /private HTTP/1.1", headers[0]);
        var expected = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("reader:s:cret"));
        Assert.Contains(headers, h => h.Equals("Authorization: " + expected, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_frame_task_that_yields_a_request_resumes_once_it_is_done()
    {
        server.Serve("/m", "{\"data\":[]}");
        using var engine = new TestEngine();
        var owner = new SceneObject("Owner").AddComponent<Holder>();
        string? seen = null;
        owner.StartTask(Fetch(server.Url("/m"), text => seen = text));

        Assert.True(SpinWait.SpinUntil(() => { engine.Step(); return seen is not null; }, Patience));
        Assert.Equal("{\"data\":[]}", seen);
    }

    private static IEnumerator Fetch(string url, Action<string?> seen)
    {
        using var request = WebRequest.Get(url);
        yield return request.Send();
        seen(request.Text);
    }

    private sealed class Holder : Component { }
}
