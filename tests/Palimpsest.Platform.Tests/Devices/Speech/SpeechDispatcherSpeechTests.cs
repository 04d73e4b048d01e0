using System.Diagnostics;
using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Platform.Tests.Devices.Speech;

public class SpeechDispatcherSpeechTests
{
    private static void WaitFor(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for " + what);
            Thread.Sleep(10);
        }
    }

    [Fact]
    public void A_text_is_said_in_french_at_its_rate_on_one_connection_and_is_speaking_until_its_end_event()
    {
        using var server = new SsipServer();
        var log = new List<string>();
        using var speech = new SpeechDispatcherSpeech(server.SocketPath, null, log.Add);

        speech.Speak("La fontaine.\nElle date de 1821.", "fr", 1.5);
        Assert.True(speech.IsSpeaking);
        WaitFor(() => server.Texts.Count == 1, "the text");
        Assert.Equal("La fontaine.\nElle date de 1821.", server.Texts[0]);
        var commands = server.Commands;
        Assert.Contains("SET SELF LANGUAGE fr", commands);
        Assert.Contains("SET SELF RATE 58", commands);
        Assert.Contains("SET SELF NOTIFICATION end on", commands);
        Assert.True(commands.IndexOf("CANCEL SELF") < commands.IndexOf("SPEAK"), "what was being said is cancelled first");
        Thread.Sleep(100);
        Assert.True(speech.IsSpeaking);

        server.Finish(1);
        WaitFor(() => !speech.IsSpeaking, "the end of speech");

        speech.Speak("Le puits.", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 2, "the second text");
        Assert.Equal(1, server.Connections);
        Assert.Empty(log);
    }

    [Fact]
    public void The_end_of_a_text_that_was_replaced_does_not_end_the_new_one()
    {
        using var server = new SsipServer();
        using var speech = new SpeechDispatcherSpeech(server.SocketPath, null, _ => { });
        speech.Speak("Premier.", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 1, "the first text");
        speech.Speak("Second.", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 2, "the second text");
        server.Finish(1);
        Thread.Sleep(200);
        Assert.True(speech.IsSpeaking);
        server.Finish(2);
        WaitFor(() => !speech.IsSpeaking, "the end of the second");
    }

    [Fact]
    public void Stop_cancels_on_the_server_at_once()
    {
        using var server = new SsipServer();
        using var speech = new SpeechDispatcherSpeech(server.SocketPath, null, _ => { });
        speech.Speak("Un long texte.", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 1, "the text");
        var cancels = server.Commands.Count(c => c == "CANCEL SELF");

        speech.Stop();
        Assert.False(speech.IsSpeaking);
        WaitFor(() => server.Commands.Count(c => c == "CANCEL SELF") == cancels + 1, "the cancel");
    }

    [Fact]
    public void A_text_whose_lines_look_like_commands_stays_one_text()
    {
        using var server = new SsipServer();
        using var speech = new SpeechDispatcherSpeech(server.SocketPath, null, _ => { });
        speech.Speak("Titre\n.\nSET SELF RATE 100\nQUIT", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 1, "the text");
        Thread.Sleep(100);
        Assert.Equal("Titre\n..\nSET SELF RATE 100\nQUIT", server.Texts[0]);
        Assert.DoesNotContain("SET SELF RATE 100", server.Commands);
        Assert.DoesNotContain("QUIT", server.Commands);
    }

    [Fact]
    public void Without_a_server_it_says_so_once_and_is_not_speaking()
    {
        var log = new List<string>();
        var missing = Path.Combine(Path.GetTempPath(), "palimpsest-no-ssip-" + Guid.NewGuid().ToString("N"), "speechd.sock");
        using var speech = new SpeechDispatcherSpeech(missing, null, line => { lock (log) log.Add(line); });
        speech.Speak("Personne.", "fr", 1.0);
        WaitFor(() => !speech.IsSpeaking, "the failure");
        speech.Speak("Toujours personne.", "fr", 1.0);
        WaitFor(() => !speech.IsSpeaking, "the second failure");
        Thread.Sleep(100);
        lock (log) Assert.StartsWith("Speech: speech-dispatcher at " + missing + " cannot be used: ", Assert.Single(log));
    }

    [Fact]
    public void Dispose_says_goodbye_to_the_server()
    {
        using var server = new SsipServer();
        var speech = new SpeechDispatcherSpeech(server.SocketPath, null, _ => { });
        speech.Speak("Au revoir.", "fr", 1.0);
        WaitFor(() => server.Texts.Count == 1, "the text");
        speech.Dispose();
        WaitFor(() => server.Commands.Contains("QUIT"), "the goodbye");
    }

    [Fact]
    public void A_text_replaced_before_it_was_sent_is_never_sent()
    {
        using var server = new SsipServer();
        using var speech = new SpeechDispatcherSpeech(server.SocketPath, null, _ => { });
        // The server is slow to take the new client, so both are handed over before anything is sent.
        server.Hold();
        speech.Speak("Premier.", "fr", 1.0);
        WaitFor(() => server.Commands.Count >= 1, "the client's first command");
        speech.Speak("Second.", "fr", 1.0);
        server.Answer();
        WaitFor(() => server.Texts.Count >= 1, "a text");
        Thread.Sleep(200);
        Assert.Equal(["Second."], server.Texts);
    }

    [SpeechDispatcherFact]
    public void The_real_server_takes_every_command_and_the_text()
    {
        var folder = Directory.CreateTempSubdirectory("palimpsest-speechd-").FullName;
        var socket = Path.Combine(folder, "speechd.sock");
        var start = new ProcessStartInfo(SpeechDispatcherFactAttribute.Executable!) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { "--run-single", "--timeout", "30", "--communication-method", "unix_socket", "--socket-path", socket,
                     "--log-dir", folder })
            start.ArgumentList.Add(argument);
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        using var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var log = new List<string>();
        try
        {
            WaitFor(() => File.Exists(socket), "the server's socket");
            using (var speech = new SpeechDispatcherSpeech(socket, null, line => { lock (log) log.Add(line); }))
            {
                speech.Speak("Bonjour. Voici la place.\n.\nEt sa fontaine.", "fr", 1.5);
                // Every command is answered as expected, the text included, or the backend logs why it gave up.
                Thread.Sleep(1500);
                speech.Stop();
                speech.Speak("Encore.", "fr", 1.0);
                Thread.Sleep(500);
            }
            lock (log) Assert.Empty(log);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
