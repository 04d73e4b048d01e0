using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Palimpsest.ContentServer;

/// <summary>
/// One line per request in the combined log format that log tools read, followed by the time taken in seconds. Of the
/// request's headers only Referer and User-Agent are written: the others may carry credentials. Lines are written by one
/// task so that requests never wait on each other for the output.
/// </summary>
public sealed class AccessLog : IAsyncDisposable
{
    public const string Off = "off";

    private readonly TextWriter output;
    private readonly bool owns;
    private readonly Channel<string> lines = Channel.CreateBounded<string>(new BoundedChannelOptions(16_384) { SingleReader = true });
    private readonly Task writing;

    /// <param name="owns">Dispose the writer with the log (a file opened for it; not standard output).</param>
    public AccessLog(TextWriter output, bool owns = false)
    {
        this.output = output;
        this.owns = owns;
        writing = Task.Run(WriteLinesAsync);
    }

    /// <summary>The log a command-line setting names: standard output when none or "-", nothing for "off", else a file appended to.</summary>
    public static AccessLog? Open(string? setting)
    {
        if (setting is null or "-") return new AccessLog(Console.Out);
        if (setting.Equals(Off, StringComparison.OrdinalIgnoreCase)) return null;
        var file = new FileStream(setting, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new AccessLog(new StreamWriter(file, new UTF8Encoding(false)), owns: true);
    }

    /// <summary>Runs the rest of the pipeline and writes the request's line once it has answered (or failed).</summary>
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var start = Stopwatch.GetTimestamp();
        var received = DateTimeOffset.Now;
        var inner = context.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
        var body = new CountingResponseBody(inner, context.RequestAborted);
        context.Features.Set<IHttpResponseBodyFeature>(body);
        var failed = false;
        try
        {
            await next(context);
        }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            context.Features.Set(inner);
            var request = context.Request;
            var status = failed && !context.Response.HasStarted ? StatusCodes.Status500InternalServerError : context.Response.StatusCode;
            var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (request.PathBase + request.Path).ToString();
            var line = Line(context.Connection.RemoteIpAddress, received, request.Method, target, request.Protocol, status, body.Bytes,
                request.Headers.Referer, request.Headers.UserAgent, Stopwatch.GetElapsedTime(start));
            await lines.Writer.WriteAsync(line);
        }
    }

    /// <summary>
    /// host - - [day/Mon/year:hh:mm:ss zone] "METHOD path PROTOCOL" status bytes "referer" "user-agent" seconds; the
    /// query string is left out, and bytes is "-" when no body byte was sent.
    /// </summary>
    public static string Line(IPAddress? remote, DateTimeOffset time, string method, string target, string protocol, int status, long bytes,
        string? referer, string? userAgent, TimeSpan taken)
    {
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        var host = remote is null ? "-" : (remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote).ToString();
        var offset = time.Offset;
        var zone = (offset < TimeSpan.Zero ? "-" : "+") + offset.Duration().ToString("hhmm", CultureInfo.InvariantCulture);
        var line = new StringBuilder(160)
            .Append(host).Append(" - - [")
            .Append(time.ToString("dd/MMM/yyyy:HH:mm:ss", CultureInfo.InvariantCulture)).Append(' ').Append(zone).Append("] \"")
            .Append(Escape(method)).Append(' ').Append(Escape(path)).Append(' ').Append(Escape(protocol)).Append("\" ")
            .Append(status.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(bytes > 0 ? bytes.ToString(CultureInfo.InvariantCulture) : "-").Append(" \"")
            .Append(string.IsNullOrEmpty(referer) ? "-" : Escape(referer)).Append("\" \"")
            .Append(string.IsNullOrEmpty(userAgent) ? "-" : Escape(userAgent)).Append("\" ")
            .Append(taken.TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
        return line.ToString();
    }

    /// <summary>Quotes, backslashes and anything outside printable ASCII as \xHH, so that a field can neither end early nor forge a line.</summary>
    private static string Escape(string text)
    {
        if (!text.AsSpan().ContainsAnyExceptInRange(' ', '~') && !text.Contains('"') && !text.Contains('\\')) return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is >= 0x20 and <= 0x7e && b != '"' && b != '\\') escaped.Append((char)b);
            else escaped.Append("\\x").Append(b.ToString("x2", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    private async Task WriteLinesAsync()
    {
        var reader = lines.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (reader.TryRead(out var line)) await output.WriteLineAsync(line);
            await output.FlushAsync();
        }
    }

    /// <summary>Writes the lines still queued, then closes a file the log opened.</summary>
    public async ValueTask DisposeAsync()
    {
        lines.Writer.TryComplete();
        await writing;
        if (owns) await output.DisposeAsync();
    }
}
