using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Palimpsest.Platform.Devices.Speech;

/// <summary>Speech through the espeak-ng program: one process per text, which reads the text on its standard input (never
/// from its command line) and is killed to stop.</summary>
public sealed class EspeakNgSpeech : ISpeech
{
    /// <summary>espeak-ng's usual pace, and the fastest and slowest it takes, in words a minute.</summary>
    public const int UsualWordsPerMinute = 175;
    public const int MinWordsPerMinute = 80;
    public const int MaxWordsPerMinute = 450;

    private readonly string executable;
    private readonly string? wavFile;
    private readonly Action<string> log;
    private Process? process;
    private bool failureLogged;

    /// <param name="wavFile">Writes the speech to this WAV file instead of playing it.</param>
    /// <param name="log">Where a failure to start the program is told, once.</param>
    public EspeakNgSpeech(string executable, Action<string> log, string? wavFile = null)
    {
        this.executable = executable;
        this.log = log;
        this.wavFile = wavFile;
    }

    public string Name => "espeak-ng";
    public bool IsAvailable => true;

    public bool IsSpeaking
    {
        get
        {
            if (process is null) return false;
            try
            {
                return !process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    /// <summary>The id of the process saying the last text, while there is one.</summary>
    internal int? ProcessId => process?.Id;

    /// <summary>The words a minute for a rate where 1 is the usual pace.</summary>
    public static int WordsPerMinute(double rate) => double.IsFinite(rate) && rate > 0
        ? (int)Math.Round(Math.Clamp(UsualWordsPerMinute * rate, MinWordsPerMinute, MaxWordsPerMinute))
        : UsualWordsPerMinute;

    public void Speak(string text, string language, double rate)
    {
        Stop();
        var start = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        // -b 1: the input is UTF-8; --stdin: the text comes on standard input.
        string[] arguments = ["-v", language, "-s", WordsPerMinute(rate).ToString(CultureInfo.InvariantCulture), "-b", "1", "--stdin"];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        if (wavFile is not null)
        {
            start.ArgumentList.Add("-w");
            start.ArgumentList.Add(wavFile);
        }
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            if (!failureLogged) log("Speech: espeak-ng cannot be started: " + e.Message);
            failureLogged = true;
            return;
        }
        if (process is null) return;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A long text fills the pipe before espeak-ng has read it, so it is written off the main thread.
        var input = process.StandardInput;
        _ = Task.Run(() => Feed(input, text));
    }

    private static void Feed(StreamWriter input, string text)
    {
        try
        {
            input.Write(text);
            input.Close();
        }
        catch (IOException) { } // stopped before it had read everything
        catch (ObjectDisposedException) { }
    }

    public void Stop()
    {
        var stopped = process;
        process = null;
        if (stopped is null) return;
        try
        {
            if (!stopped.HasExited) stopped.Kill();
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        stopped.Dispose();
    }

    public void Dispose() => Stop();
}
