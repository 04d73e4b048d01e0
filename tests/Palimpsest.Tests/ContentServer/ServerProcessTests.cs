using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Palimpsest.Tests.ContentServer;

/// <summary>The standalone server as an operator runs it: SIGHUP reloads without ending the process, and --access-log picks where lines go.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly TestPack pack = new();
    private readonly HttpClient http = new();

    public void Dispose()
    {
        http.Dispose();
        pack.Dispose();
    }

    private sealed class ServerProcess(Process process, ConcurrentQueue<string> output, string origin) : IDisposable
    {
        public Process Process => process;
        public ConcurrentQueue<string> Output => output;
        public string Origin => origin;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    // A signal ignored when a process starts stays ignored in the processes it starts: under nohup, or a runner that ignores
    // hangups. The server is started as an operator's shell starts it, with SIGHUP at its default, unless a test says.
    private Task<ServerProcess> Launch(params string[] extra) => LaunchWith("--default-signal=HUP", extra);

    private async Task<ServerProcess> LaunchWith(string hangup, params string[] extra)
    {
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])[hangup, "dotnet", Path.Combine(AppContext.BaseDirectory, "Palimpsest.ContentServer.dll"), "--pack", pack.Pack, "--urls", "http://127.0.0.1:0", .. extra])
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var output = new ConcurrentQueue<string>();
        var serving = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            output.Enqueue(e.Data);
            if (e.Data.StartsWith("Serving ", StringComparison.Ordinal) && e.Data.Contains(" at ")) serving.TrySetResult(e.Data[(e.Data.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..].Replace("api/v1/dlcs/<platform>", ""));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) output.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, output, await serving.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("The server did not start: " + string.Join('\n', output));
        }
    }

    private static async Task Eventually(Func<Task<bool>> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("Timed out waiting for " + what);
            await Task.Delay(50);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const int SIGHUP = 1;

    // Started under nohup, SIGHUP came ignored, and the runtime never handed it to the server: no reload.
    [Theory]
    [InlineData("--default-signal=HUP")]
    [InlineData("--ignore-signal=HUP")]
    public async Task Sighup_reloads_the_pack_and_the_server_keeps_running(string hangup)
    {
        using var server = await LaunchWith(hangup, "--access-log", "off");
        async Task<string> Loaded() => (string)JsonNode.Parse(await http.GetStringAsync(server.Origin + "healthz"))!["loaded"]!;
        var first = await Loaded();

        Assert.Equal(0, Kill(server.Process.Id, SIGHUP));
        await Eventually(async () => await Loaded() != first, "a reload after SIGHUP");
        await Eventually(() => Task.FromResult(server.Output.Any(line => line.Contains("(SIGHUP)"))), "the reload's log line");
        Assert.False(server.Process.HasExited);
        using var manifest = await http.GetAsync(server.Origin + "api/v1/dlcs/android");
        Assert.Equal(HttpStatusCode.OK, manifest.StatusCode);
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData("-", true, false)]
    [InlineData("FILE", false, true)]
    [InlineData("off", false, false)]
    public async Task The_access_log_goes_to_standard_output_a_file_or_nowhere(string? setting, bool toOutput, bool toFile)
    {
        var file = Path.Combine(pack.Root, "access.log");
        using var server = await Launch(setting is null ? [] : ["--access-log", setting == "FILE" ? file : setting]);
        await http.GetStringAsync(server.Origin + "healthz?probe=1");
        const string request = "\"GET /healthz HTTP/1.1\" 200 ";
        if (toOutput) await Eventually(() => Task.FromResult(server.Output.Any(l => l.Contains(request))), "the line on standard output");
        if (toFile) await Eventually(() => Task.FromResult(File.Exists(file) && File.ReadAllText(file).Contains(request)), "the line in the file");
        // Lines are written in order: once a later request's line is in, the earlier one has had its chance to be written
        // everywhere (with the log off there is no writer at all).
        using (await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Origin + "healthz"))) { }
        const string later = "\"HEAD /healthz HTTP/1.1\" 200 ";
        if (toOutput) await Eventually(() => Task.FromResult(server.Output.Any(l => l.Contains(later))), "the later line on standard output");
        if (toFile) await Eventually(() => Task.FromResult(File.ReadAllText(file).Contains(later)), "the later line in the file");
        Assert.Equal(toOutput, server.Output.Any(l => l.Contains(request)));
        Assert.Equal(toFile, File.Exists(file));
    }
}
