namespace Palimpsest.Platform.Devices.Speech;

/// <summary>Picks the desktop's speech at start: speech-dispatcher when its socket is there or its server is installed, else
/// espeak-ng when installed, else none; one log line says which.</summary>
public static class SystemSpeech
{
    public const string NoneLine = "Speech: neither speech-dispatcher nor espeak-ng is installed; panels are not read aloud.";

    /// <param name="environment">Reads an environment variable (PATH, SPEECHD_ADDRESS, XDG_RUNTIME_DIR, XDG_CACHE_HOME, HOME).</param>
    public static ISpeech Pick(Action<string> log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var socket = SpeechDispatcherSocket(environment);
        var server = FindExecutable("speech-dispatcher", environment("PATH"));
        // A server started by the app listens at its usual place only, not at one that SPEECHD_ADDRESS names.
        var startable = server is not null && environment("SPEECHD_ADDRESS") is null;
        if (socket is not null && (File.Exists(socket) || startable))
        {
            log("Speech: speech-dispatcher, at " + socket + ".");
            return new SpeechDispatcherSpeech(socket, startable ? server : null, log);
        }
        if (FindExecutable("espeak-ng", environment("PATH")) is { } espeak)
        {
            log("Speech: espeak-ng, at " + espeak + ".");
            return new EspeakNgSpeech(espeak, log);
        }
        log(NoneLine);
        return new NullSpeech();
    }

    /// <summary>Where speech-dispatcher listens: SPEECHD_ADDRESS when it names a unix socket, else its usual place in the
    /// user's runtime folder; null when neither can be told.</summary>
    public static string? SpeechDispatcherSocket(Func<string, string?> environment)
    {
        const string unix = "unix_socket:";
        if (environment("SPEECHD_ADDRESS") is { } address && address.StartsWith(unix, StringComparison.Ordinal)
            && address.Length > unix.Length)
            return address[unix.Length..];
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime && Path.IsPathRooted(runtime))
            return Path.Combine(runtime, "speech-dispatcher", "speechd.sock");
        // without a runtime folder the server falls back to the user's cache folder, as GLib does
        if (environment("XDG_CACHE_HOME") is { Length: > 0 } cache && Path.IsPathRooted(cache))
            return Path.Combine(cache, "speech-dispatcher", "speechd.sock");
        if (environment("HOME") is { Length: > 0 } home && Path.IsPathRooted(home))
            return Path.Combine(home, ".cache", "speech-dispatcher", "speechd.sock");
        return null;
    }

    /// <summary>The first file called <paramref name="name"/> in the folders of <paramref name="path"/> that may be run.</summary>
    public static string? FindExecutable(string name, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder)) continue; // a relative PATH entry would run whatever the working folder holds
            var candidate = Path.Combine(folder, name);
            if (!File.Exists(candidate)) continue;
            if (OperatingSystem.IsWindows()) return candidate;
            if ((File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0)
                return candidate;
        }
        return null;
    }
}
