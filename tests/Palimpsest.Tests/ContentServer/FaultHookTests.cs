using System.Net;
using Microsoft.AspNetCore.Http;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

public sealed class FaultHookTests : IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    [Fact]
    public async Task The_hook_can_answer_in_place_of_the_server_and_let_other_requests_through()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, fault: async context =>
        {
            if (!context.Request.Path.StartsWithSegments("/api")) return false;
            context.Response.StatusCode = 500;
            context.Response.ContentType = "text/html";
            await context.Response.WriteAsync("<html>down</html>");
            return true;
        });
        using var manifest = await http.GetAsync(server.BaseUrl + "v1/dlcs/android");
        Assert.Equal(HttpStatusCode.InternalServerError, manifest.StatusCode);
        Assert.Equal("<html>down</html>", await manifest.Content.ReadAsStringAsync());
        Assert.Equal(pack.Read("visits/Davarod/card.png"), await http.GetByteArrayAsync(server.Origin + "files/visits/Davarod/card.png"));
    }

    [Fact]
    public async Task The_hook_can_cut_a_body_short_and_reset_the_connection()
    {
        await using var server = await ContentServerHost.StartAsync(pack.Pack, fault: async context =>
        {
            context.Response.ContentLength = 1000;
            await context.Response.Body.WriteAsync(new byte[10]);
            await context.Response.Body.FlushAsync();
            context.Abort();
            return true;
        });
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetByteArrayAsync(server.Origin + "files/visits/Davarod/card.png"));
    }
}
