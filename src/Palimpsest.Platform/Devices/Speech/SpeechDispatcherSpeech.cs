using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Palimpsest.Platform.Devices.Speech;

/// <summary>
/// Speech through speech-dispatcher, spoken to over its SSIP socket: one connection for the run rather than a process per
/// text, a stop that cancels at once, and end-of-speech events that tell when a text has been said. The connection is made,
/// and the server started when its socket is missing, on a worker thread at the first text; a second thread reads the
/// server's replies and events. The main thread only hands texts over.
/// </summary>
public sealed class SpeechDispatcherSpeech : ISpeech
{
    /// <summary>How long a connection waits for one reply before it counts as broken.</summary>
    public static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(5);

    private readonly string socketPath;
    private readonly string? serverExecutable;
    private readonly Action<string> log;
    private readonly BlockingCollection<Request> requests = new();
    private BlockingCollection<string> replies = new();
    private readonly Lock gate = new();
    private readonly Dictionary<string, long> messageTickets = new();
    private readonly Thread writer;
    private Socket? socket;
    private long wanted;
    private long sending;
    private bool speaking;
    private bool failureLogged;
    private volatile bool disposed;

    /// <param name="socketPath">The server's unix socket.</param>
    /// <param name="serverExecutable">The server to start when the socket is missing, for a socket at the server's usual place;
    /// null starts none.</param>
    /// <param name="log">Where a failure to reach the server is told, once.</param>
    public SpeechDispatcherSpeech(string socketPath, string? serverExecutable, Action<string> log)
    {
        this.socketPath = socketPath;
        this.serverExecutable = serverExecutable;
        this.log = log;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "speech-dispatcher" };
        writer.Start();
    }

    public string Name => "speech-dispatcher";
    public bool IsAvailable => true;

    public bool IsSpeaking
    {
        get { lock (gate) return speaking; }
    }

    public void Speak(string text, string language, double rate)
    {
        long ticket;
        lock (gate)
        {
            ticket = ++wanted;
            speaking = true;
        }
        requests.Add(new Request(ticket, text, language, rate));
    }

    public void Stop()
    {
        lock (gate)
        {
            wanted++;
            speaking = false;
        }
        requests.Add(new Request(0, null, "", 1.0));
    }

    public void Dispose()
    {
        if (disposed) return;
        Stop();
        disposed = true;
        requests.CompleteAdding();
        // The writer sends QUIT and closes; a server that does not answer must not hold the app's exit.
#pragma warning disable RS0030 // called once as the app exits, bounded by the reply timeout
        writer.Join(ReplyTimeout);
#pragma warning restore RS0030
    }

    private sealed record Request(long Ticket, string? Text, string Language, double Rate);

    private void WriteLoop()
    {
        foreach (var request in requests.GetConsumingEnumerable())
        {
            try
            {
                if (request.Text is null) Cancel();
                else if (request.Ticket == Wanted()) Say(request);
            }
            catch (Exception e) when (IsConnectionFault(e))
            {
                Drop(e.Message);
            }
        }
        try
        {
            if (socket is not null) Send("QUIT\r\n");
        }
        catch (Exception e) when (IsConnectionFault(e)) { }
        Close();
    }

    private static bool IsConnectionFault(Exception e) => e is SocketException or IOException or TimeoutException or ObjectDisposedException
        or InvalidOperationException or System.ComponentModel.Win32Exception;

    private long Wanted()
    {
        lock (gate) return wanted;
    }

    private void Cancel()
    {
        if (socket is not null) Command("CANCEL SELF");
    }

    private void Say(Request request)
    {
        Connect();
        // Connecting and setting up take round trips; a text replaced or stopped meanwhile is not said at all.
        if (request.Ticket != Wanted()) return;
        Command("CANCEL SELF");
        Command("SET SELF LANGUAGE " + SafeWord(request.Language));
        Command("SET SELF RATE " + SsipText.Rate(request.Rate).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (request.Ticket != Wanted()) return;
        Expect(Command("SPEAK"), "230");
        lock (gate) sending = request.Ticket;
        // A stop or a new text handed over meanwhile is queued behind this one, and cancels it.
        Expect(Send(SsipText.DataBlock(request.Text ?? "")), "225");
    }

    private static string SafeWord(string word)
    {
        var safe = new StringBuilder();
        foreach (var c in word) if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') safe.Append(c);
        return safe.Length > 0 ? safe.ToString() : SpeechService.Language;
    }

    private void Connect()
    {
        if (socket is not null) return;
        if (!File.Exists(socketPath) && serverExecutable is not null) StartServer();
        var endPoint = new UnixDomainSocketEndPoint(socketPath);
        var deadline = DateTime.UtcNow + ReplyTimeout;
        while (true)
        {
            var attempt = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                attempt.Connect(endPoint);
                socket = attempt;
                break;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && serverExecutable is not null)
            {
                attempt.Dispose();
#pragma warning disable RS0030 // the connection is made on the writer thread, never in a frame
                Thread.Sleep(100); // a server just started takes a moment to listen
#pragma warning restore RS0030
            }
            catch
            {
                attempt.Dispose();
                throw;
            }
        }
        // Each connection has its own replies, so that a late line of a broken one is never taken for an answer.
        replies = new BlockingCollection<string>();
        var connection = (socket, replies);
        new Thread(ReadLoop) { IsBackground = true, Name = "speech-dispatcher replies" }.Start(connection);
        Command("SET SELF CLIENT_NAME user:palimpsest:panels");
        Command("SET SELF NOTIFICATION end on");
        Command("SET SELF NOTIFICATION cancel on");
        failureLogged = false;
    }

    private void StartServer()
    {
        // As speech-dispatcher's own clients do: the server takes its usual socket, and exits when idle for a while.
        var start = new ProcessStartInfo(serverExecutable!) { UseShellExecute = false };
        start.ArgumentList.Add("--spawn");
        using var server = Process.Start(start);
    }

    /// <summary>Sends one command line and returns the last line of its reply, which must say it went well (2xx).</summary>
    private string Command(string line)
    {
        var reply = Send(line + "\r\n");
        Expect(reply, "2");
        return reply;
    }

    private string Send(string data)
    {
        var bytes = Encoding.UTF8.GetBytes(data);
        var sent = 0;
        while (sent < bytes.Length) sent += socket!.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
        if (!replies.TryTake(out var reply, ReplyTimeout)) throw new TimeoutException("speech-dispatcher did not answer");
        return reply;
    }

    private static void Expect(string reply, string code)
    {
        if (!reply.StartsWith(code, StringComparison.Ordinal)) throw new IOException("speech-dispatcher answered " + reply);
    }

    private void ReadLoop(object? state)
    {
        var (connection, answers) = ((Socket, BlockingCollection<string>))state!;
        var firstValues = new List<string>();
        try
        {
            using var reader = new StreamReader(new NetworkStream(connection, ownsSocket: false), new UTF8Encoding(false));
            while (reader.ReadLine() is { } line)
            {
                if (line.Length < 4) continue;
                var code = line[..3];
                if (line[3] == '-')
                {
                    firstValues.Add(line[4..]);
                    continue;
                }
                if (code[0] == '7') OnEvent(code, firstValues);
                else
                {
                    if (code == "225" && firstValues.Count > 0) lock (gate) messageTickets[firstValues[0]] = sending;
                    answers.Add(line);
                }
                firstValues.Clear();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        lock (gate) speaking = false;
    }

    // An event's block: its message id, its client id, then its kind. 702 is the end of a text, 703 its cancelling.
    private void OnEvent(string code, List<string> values)
    {
        if (code is not ("702" or "703") || values.Count == 0) return;
        lock (gate)
        {
            if (messageTickets.Remove(values[0], out var ticket) && ticket == wanted) speaking = false;
        }
    }

    private void Drop(string why)
    {
        Close();
        lock (gate) speaking = false;
        if (failureLogged || disposed) return;
        failureLogged = true;
        log("Speech: speech-dispatcher at " + socketPath + " cannot be used: " + why);
    }

    private void Close()
    {
        socket?.Dispose();
        socket = null;
    }
}
