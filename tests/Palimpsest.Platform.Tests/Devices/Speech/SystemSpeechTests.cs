using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Platform.Tests.Devices.Speech;

public class SystemSpeechTests
{
    /// <summary>A folder of programs named <paramref name="programs"/> (empty scripts that may be run), for a PATH of its own.</summary>
    private static string Programs(params string[] programs)
    {
        var folder = Directory.CreateTempSubdirectory("palimpsest-path-").FullName;
        foreach (var name in programs)
        {
            var file = Path.Combine(folder, name);
            File.WriteAllText(file, "#!/bin/sh\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return folder;
    }

    [Theory]
    [InlineData(new[] { "speech-dispatcher", "espeak-ng" }, "speech-dispatcher")]
    [InlineData(new[] { "speech-dispatcher" }, "speech-dispatcher")]
    [InlineData(new[] { "espeak-ng" }, "espeak-ng")]
    [InlineData(new string[0], "none")]
    [InlineData(new[] { "espeak" }, "none")]
    public void Speech_dispatcher_comes_first_then_espeak_ng_then_none_with_one_line(string[] installed, string picked)
    {
        var folder = Programs(installed);
        try
        {
            var variables = new Dictionary<string, string?> { ["PATH"] = folder, ["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run") };
            var log = new List<string>();
            using var speech = SystemSpeech.Pick(log.Add, name => variables.GetValueOrDefault(name));
            Assert.Equal(picked, speech.Name);
            Assert.Equal(picked != "none", speech.IsAvailable);
            var line = Assert.Single(log);
            if (picked == "none") Assert.Equal(SystemSpeech.NoneLine, line);
            else Assert.StartsWith("Speech: " + picked, line);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_listening_socket_is_enough_without_the_server_installed()
    {
        using var server = new SsipServer();
        var variables = new Dictionary<string, string?> { ["PATH"] = "/nonexistent", ["SPEECHD_ADDRESS"] = "unix_socket:" + server.SocketPath };
        using var speech = SystemSpeech.Pick(_ => { }, name => variables.GetValueOrDefault(name));
        Assert.Equal("speech-dispatcher", speech.Name);
    }

    [Fact]
    public void A_file_that_may_not_be_run_or_a_relative_folder_is_no_program()
    {
        var folder = Programs();
        try
        {
            File.WriteAllText(Path.Combine(folder, "espeak-ng"), "");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(folder, "espeak-ng"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Null(SystemSpeech.FindExecutable("espeak-ng", folder));
            Directory.CreateDirectory(Path.Combine(folder, "bin"));
            Assert.Null(SystemSpeech.FindExecutable("sh", "bin" + Path.PathSeparator + "."));
            Assert.Equal("/bin/sh", SystemSpeech.FindExecutable("sh", "relative" + Path.PathSeparator + "/bin"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("unix_socket:/run/speech/s.sock", "/run/user/1000", "/run/speech/s.sock")]
    [InlineData("inet_socket:127.0.0.1:6560", "/run/user/1000", "/run/user/1000/speech-dispatcher/speechd.sock")]
    [InlineData(null, "/run/user/1000", "/run/user/1000/speech-dispatcher/speechd.sock")]
    [InlineData(null, null, "/home/ana/.cache/speech-dispatcher/speechd.sock")]
    [InlineData(null, "relative", "/home/ana/.cache/speech-dispatcher/speechd.sock")]
    public void The_socket_is_where_the_server_puts_it(string? address, string? runtime, string socket)
    {
        var variables = new Dictionary<string, string?> { ["SPEECHD_ADDRESS"] = address, ["XDG_RUNTIME_DIR"] = runtime, ["HOME"] = "/home/ana" };
        Assert.Equal(socket, SystemSpeech.SpeechDispatcherSocket(name => variables.GetValueOrDefault(name)));
    }
}
