using System.Net.Sockets;
using System.Text;

namespace Palimpsest.Platform.Tests.Devices.Speech;

/// <summary>A small SSIP server on a real unix socket that answers as speech-dispatcher does and keeps every command and
/// every text it received; <see cref="Finish"/> sends the end event of a text, as the server does when it has been said.</summary>
internal sealed class SsipServer : IDisposable
{
    private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly Lock gate = new();
    private readonly List<string> commands = new();
    private readonly List<string> texts = new();
    private readonly List<Socket> clients = new();
    private int messages;
    private readonly ManualResetEventSlim answering = new(true);

    /// <summary>Holds every answer until <see cref="Answer"/>: a server slow to take a new client.</summary>
    public void Hold() => answering.Reset();

    public void Answer() => answering.Set();

    public SsipServer()
    {
        Folder = Path.Combine(Path.GetTempPath(), "palimpsest-ssip-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Folder);
        SocketPath = Path.Combine(Folder, "speechd.sock");
        listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
        listener.Listen();
        new Thread(Accept) { IsBackground = true }.Start();
    }

    public string Folder { get; }
    public string SocketPath { get; }

    public List<string> Commands
    {
        get { lock (gate) return commands.ToList(); }
    }

    /// <summary>The data lines of each SPEAK, as received (dots still doubled), joined by "\n".</summary>
    public IReadOnlyList<string> Texts
    {
        get { lock (gate) return texts.ToList(); }
    }

    public int Connections
    {
        get { lock (gate) return clients.Count; }
    }

    /// <summary>Tells every client that message <paramref name="id"/> has been said.</summary>
    public void Finish(int id)
    {
        foreach (var client in Clients()) Write(client, $"702-{id}\r\n702-1\r\n702 END\r\n");
    }

    private List<Socket> Clients()
    {
        lock (gate) return clients.ToList();
    }

    private void Accept()
    {
        try
        {
            while (true)
            {
                var client = listener.Accept();
                lock (gate) clients.Add(client);
                new Thread(() => Serve(client)) { IsBackground = true }.Start();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    private void Serve(Socket client)
    {
        try
        {
            using var reader = new StreamReader(new NetworkStream(client), new UTF8Encoding(false));
            List<string>? data = null;
            while (reader.ReadLine() is { } line)
            {
                if (data is not null)
                {
                    if (line != ".")
                    {
                        data.Add(line);
                        continue;
                    }
                    int id;
                    lock (gate)
                    {
                        texts.Add(string.Join("\n", data));
                        id = ++messages;
                    }
                    data = null;
                    Write(client, $"225-{id}\r\n225 OK MESSAGE QUEUED\r\n");
                    continue;
                }
                lock (gate) commands.Add(line);
                answering.Wait(TimeSpan.FromSeconds(30));
                var upper = line.ToUpperInvariant();
                if (upper == "SPEAK")
                {
                    data = new List<string>();
                    Write(client, "230 OK RECEIVING DATA\r\n");
                }
                else if (upper.StartsWith("SET SELF CLIENT_NAME", StringComparison.Ordinal)) Write(client, "208 OK CLIENT NAME SET\r\n");
                else if (upper.StartsWith("SET SELF NOTIFICATION", StringComparison.Ordinal)) Write(client, "220 OK NOTIFICATION SET\r\n");
                else if (upper.StartsWith("SET SELF LANGUAGE", StringComparison.Ordinal)) Write(client, "201 OK LANGUAGE SET\r\n");
                else if (upper.StartsWith("SET SELF RATE", StringComparison.Ordinal)) Write(client, "203 OK RATE SET\r\n");
                else if (upper == "CANCEL SELF") Write(client, "213 OK CANCELED\r\n");
                else if (upper == "QUIT")
                {
                    Write(client, "231 HAPPY HACKING\r\n");
                    break;
                }
                else Write(client, "300 ERR UNKNOWN COMMAND\r\n");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
    }

    private void Write(Socket client, string text)
    {
        try
        {
            lock (client) client.Send(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        answering.Set();
        listener.Dispose();
        foreach (var client in Clients()) client.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
