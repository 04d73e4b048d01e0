using Palimpsest.Platform.Tests.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests.Web;

/// <summary>Where the status classes begin and end: only 2xx succeeds, only 400 and above is an HTTP error.</summary>
public sealed class WebRequestStatusTests : IDisposable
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
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), "the transfer did not end");
        return request;
    }

    [Theory]
    [InlineData(200, true, false)]
    [InlineData(299, true, false)]
    [InlineData(300, false, false)]
    [InlineData(399, false, false)]
    [InlineData(400, false, true)]
    public void A_body_in_memory_succeeds_only_for_2xx_and_is_kept_whatever_the_status(int status, bool succeeded, bool httpError)
    {
        server.Fail("/x", status, "{\"a\":1}", "application/json");

        using var request = Finish(WebRequest.Get(server.Url("/x")));

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(succeeded, request.Succeeded);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal("{\"a\":1}", request.Text);
        Assert.Equal(1f, request.Progress);
        if (httpError) Assert.StartsWith($"HTTP/1.1 {status}", request.Error);
        else Assert.Null(request.Error);
    }

    [Theory]
    [InlineData(299, true, false)]
    [InlineData(300, false, false)]
    [InlineData(399, false, false)]
    [InlineData(400, false, true)]
    public void A_file_is_written_only_for_2xx_and_any_other_status_is_named_in_the_error(int status, bool succeeded, bool httpError)
    {
        server.Fail("/x", status, "page", "text/html");
        var target = folder["0.jpg"];
        File.WriteAllText(target, "old");

        using var request = Finish(WebRequest.GetToFile(server.Url("/x"), target));

        Assert.Equal(succeeded, request.Succeeded);
        Assert.Equal(httpError, request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(succeeded ? "page" : "old", File.ReadAllText(target));
        Assert.Equal(["0.jpg"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        if (succeeded) Assert.Null(request.Error);
        else Assert.StartsWith($"HTTP/1.1 {status} Status", request.Error);
    }
}
