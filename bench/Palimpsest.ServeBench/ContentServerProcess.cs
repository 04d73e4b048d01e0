using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;

namespace Palimpsest.ServeBench;

/// <summary>The content server as it is deployed, its own program in its own process, serving a pack on 127.0.0.1.</summary>
internal sealed class ContentServerProcess : IDisposable
{
    private readonly Process process;

    private ContentServerProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }
    public int Pid => process.Id;
    public string Origin => $"http://127.0.0.1:{Port}/";

    /// <param name="unlogged">Instead of the server's program, this benchmark's own "serve" mode: the same server, without the request log.</param>
    public static ContentServerProcess Start(string pack, int port, bool unlogged = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        var program = unlogged ? Path.Combine(AppContext.BaseDirectory, "Palimpsest.ServeBench.dll") : Path.Combine(AppContext.BaseDirectory, "Palimpsest.ContentServer.dll");
        var arguments = unlogged ? new[] { program, "serve", pack, port.ToString(CultureInfo.InvariantCulture) } : [program, "--pack", pack, "--urls", $"http://127.0.0.1:{port}"];
        foreach (var a in arguments) start.ArgumentList.Add(a);
        // a server takes the collector its program sets: the content server's is the server collector, as ASP.NET Core sets it
        if (unlogged) start.Environment["DOTNET_gcServer"] = "1";
        var process = Process.Start(start)!;
        // Its request log goes to standard output; read and dropped, as a service manager's journal would take it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("content server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException($"the content server exited with code {process.ExitCode}");
            try
            {
                using var probe = new TcpClient();
                probe.Connect("127.0.0.1", port);
                return new ContentServerProcess(process, port);
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        process.Kill(entireProcessTree: true);
        throw new InvalidOperationException("the content server did not start listening");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
