using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Palimpsest.ContentServer;

namespace Palimpsest.Tests.ContentServer;

/// <summary>One combined-format line per request, with what was really sent, and no header that may carry a credential.</summary>
public sealed partial class AccessLogTests : IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    [GeneratedRegex("""^127\.0\.0\.1 - - \[\d{2}/[A-Z][a-z]{2}/\d{4}:\d{2}:\d{2}:\d{2} [+-]\d{4}\] "(?<method>[A-Z]+) (?<path>\S+) HTTP/1\.1" (?<status>\d{3}) (?<bytes>\d+|-) "(?<referer>[^"]*)" "(?<agent>[^"]*)" \d+\.\d{3}$""")]
    private static partial Regex CombinedLine();

    /// <summary>Runs one request against a server with its own log and returns the log's only line.</summary>
    private async Task<Match> Logged(HttpMethod method, string path, Action<HttpRequestMessage>? with = null)
    {
        var output = new StringWriter();
        await using (var server = await ContentServerHost.StartAsync(pack.Pack, accessLog: new AccessLog(output)))
        {
            using var request = new HttpRequestMessage(method, server.Origin + path);
            with?.Invoke(request);
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
        }
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var match = CombinedLine().Match(line);
        Assert.True(match.Success, line);
        return match;
    }

    [Theory]
    [InlineData("GET", "files/visits/Davarod/card.png", null, "200", "800")]
    [InlineData("GET", "files/visits/Davarod/card.png", "bytes=0-9", "206", "10")]
    [InlineData("HEAD", "files/visits/Davarod/card.png", null, "200", "-")]
    [InlineData("GET", "files/missing.png", null, "404", "-")]
    [InlineData("GET", "api/v1/dlcs/android", null, "200", "manifest")]
    [InlineData("GET", "healthz", null, "200", "health")]
    public async Task A_line_gives_method_path_status_and_the_bytes_sent(string method, string path, string? range, string status, string bytes)
    {
        var expected = bytes;
        if (bytes is "manifest" or "health")
        {
            await using var server = await ContentServerHost.StartAsync(pack.Pack);
            expected = (await http.GetByteArrayAsync(server.Origin + path)).Length.ToString(CultureInfo.InvariantCulture);
        }
        var line = await Logged(new HttpMethod(method), path, r =>
        {
            if (range is not null) r.Headers.TryAddWithoutValidation("Range", range);
        });
        Assert.Equal(method, line.Groups["method"].Value);
        Assert.Equal("/" + path, line.Groups["path"].Value);
        Assert.Equal(status, line.Groups["status"].Value);
        Assert.Equal(expected, line.Groups["bytes"].Value);
    }

    [Fact]
    public async Task A_revalidated_file_logs_304_and_no_bytes()
    {
        var tag = new EntityTagHeaderValue('"' + Convert.ToHexStringLower(SHA256.HashData(pack.Read("visits/Davarod/card.png"))) + '"');
        var line = await Logged(HttpMethod.Get, "files/visits/Davarod/card.png", r => r.Headers.IfNoneMatch.Add(tag));
        Assert.Equal(("304", "-"), (line.Groups["status"].Value, line.Groups["bytes"].Value));
    }

    [Fact]
    public async Task Query_strings_and_credential_headers_stay_out_while_referer_and_user_agent_are_kept_escaped()
    {
        var line = await Logged(HttpMethod.Get, "files/visits/Davarod/card.png?token=s3cr3t", r =>
        {
            r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "s3cr3t");
            r.Headers.TryAddWithoutValidation("Cookie", "session=s3cr3t");
            r.Headers.TryAddWithoutValidation("X-Api-Key", "s3cr3t");
            r.Headers.Referrer = new Uri("http://ref.example/tour?from=mail");
            r.Headers.TryAddWithoutValidation("User-Agent", "Agent \"quoted\" \\ end");
        });
        Assert.DoesNotContain("s3cr3t", line.Value);
        Assert.Equal("/files/visits/Davarod/card.png", line.Groups["path"].Value);
        Assert.Equal("http://ref.example/tour?from=mail", line.Groups["referer"].Value);
        Assert.Equal(@"Agent \x22quoted\x22 \x5c end", line.Groups["agent"].Value);
    }

    [Fact]
    public async Task Bytes_written_through_the_body_writer_count_too()
    {
        var output = new StringWriter();
        await using (var server = await ContentServerHost.StartAsync(pack.Pack, accessLog: new AccessLog(output), fault: async context =>
        {
            context.Response.StatusCode = 503;
            await context.Response.WriteAsync("<html>down for a moment</html>");
            return true;
        }))
        {
            using var response = await http.GetAsync(server.Origin + "healthz");
        }
        var line = CombinedLine().Match(output.ToString().Trim());
        Assert.Equal(("503", "30"), (line.Groups["status"].Value, line.Groups["bytes"].Value));
    }

    [Fact]
    public async Task A_refused_host_is_logged_too()
    {
        var line = await Logged(HttpMethod.Get, "api/v1/dlcs/android", r => r.Headers.Host = "evil.example");
        Assert.Equal("400", line.Groups["status"].Value);
    }

    [Fact]
    public async Task A_transfer_cut_short_logs_what_was_sent_not_the_length_promised()
    {
        const int length = 64 << 20;
        pack.Write("visits/big.glb", new byte[length]);
        var output = new StringWriter();
        await using (var server = await ContentServerHost.StartAsync(pack.Pack, accessLog: new AccessLog(output)))
        {
            using (var response = await http.GetAsync(server.Origin + "files/visits/big.glb", HttpCompletionOption.ResponseHeadersRead))
            {
                await using var body = await response.Content.ReadAsStreamAsync();
                await body.ReadExactlyAsync(new byte[64 * 1024]);
            }
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (output.ToString().Length == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        }
        var line = CombinedLine().Match(output.ToString().Trim());
        Assert.True(line.Success, output.ToString());
        Assert.InRange(long.Parse(line.Groups["bytes"].Value, CultureInfo.InvariantCulture), 64 * 1024, length - 1);
    }

    [Theory]
    [InlineData("::ffff:10.1.2.3", 0, "Agent/1.0", "10.1.2.3 - - [04/Mar/2026:05:06:07 +0000] \"GET /a HTTP/2\" 200 5 \"-\" \"Agent/1.0\" 1.234")]
    [InlineData("::1", 2, "", "::1 - - [04/Mar/2026:05:06:07 +0200] \"GET /a HTTP/2\" 200 5 \"-\" \"-\" 1.234")]
    [InlineData(null, -5.5, "a\nb\"c", "- - - [04/Mar/2026:05:06:07 -0530] \"GET /a HTTP/2\" 200 5 \"-\" \"a\\x0ab\\x22c\" 1.234")]
    [InlineData("192.0.2.7", 0, "Café", "192.0.2.7 - - [04/Mar/2026:05:06:07 +0000] \"GET /a HTTP/2\" 200 5 \"-\" \"Caf\\xc3\\xa9\" 1.234")]
    public void A_line_keeps_to_one_line_of_printable_text_with_the_zone_log_tools_read(string? remote, double hours, string agent, string expected)
    {
        var time = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(hours));
        var line = AccessLog.Line(remote is null ? null : IPAddress.Parse(remote), time, "GET", "/a?b", "HTTP/2", 200, 5, null, agent, TimeSpan.FromMilliseconds(1234.4));
        Assert.Equal(expected, line);
    }

    [Fact]
    public async Task A_request_that_fails_inside_the_server_is_logged_as_500()
    {
        var output = new StringWriter();
        await using (var server = await ContentServerHost.StartAsync(pack.Pack, accessLog: new AccessLog(output), fault: _ => throw new InvalidOperationException("broken")))
        {
            using var response = await http.GetAsync(server.Origin + "healthz");
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        }
        Assert.Equal("500", CombinedLine().Match(output.ToString().Trim()).Groups["status"].Value);
    }
}
