using System.Diagnostics;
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

    public static ContentServerProcess Start(string pack, int port)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Palimpsest.ContentServer.dll"), "--pack", pack, "--urls", $"http://127.0.0.1:{port}" })
            start.ArgumentList.Add(a);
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
