using System.Diagnostics;
using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Platform.Tests.Devices.Speech;

public class EspeakNgSpeechTests
{
    private const string Text = "La fontaine de la place date de mille huit cent vingt et un. Elle a été déplacée deux fois.";

    /// <summary>Has the real espeak-ng write <paramref name="text"/> to a WAV file and gives its length in seconds.</summary>
    private static double SpokenSeconds(string text, double rate, string folder)
    {
        var wav = Path.Combine(folder, $"spoken-{rate}.wav");
        using var speech = new EspeakNgSpeech(EspeakNgFactAttribute.Executable!, _ => { }, wav);
        speech.Speak(text, "fr", rate);
        var watch = Stopwatch.StartNew();
        while (speech.IsSpeaking)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "espeak-ng kept running");
            Thread.Sleep(20);
        }
        return WavSeconds(File.ReadAllBytes(wav));
    }

    /// <summary>The length of a PCM WAV file: its data chunk's size over its byte rate.</summary>
    private static double WavSeconds(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        var byteRate = BitConverter.ToInt32(wav, 28);
        var at = 12;
        while (at + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, at, 4);
            var size = BitConverter.ToInt32(wav, at + 4);
            // espeak-ng writes its sizes at the end and leaves 0x7ffff... while it streams; the bytes present count then
            if (id == "data") return Math.Min((long)(uint)size, wav.Length - at - 8) / (double)byteRate;
            at += 8 + size;
        }
        throw new InvalidDataException("no data chunk");
    }

    [EspeakNgFact]
    public void The_text_handed_on_standard_input_is_spoken_for_a_plausible_time_and_a_faster_rate_takes_less()
    {
        var folder = Directory.CreateTempSubdirectory("palimpsest-espeak-").FullName;
        try
        {
            var usual = SpokenSeconds(Text, 1.0, folder);
            Assert.InRange(usual / Text.Length, 0.03, 0.3);
            var fast = SpokenSeconds(Text, 2.0, folder);
            Assert.InRange(fast, usual * 0.35, usual * 0.75);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [EspeakNgFact]
    public void A_text_that_a_shell_would_run_is_only_read()
    {
        var folder = Directory.CreateTempSubdirectory("palimpsest-espeak-").FullName;
        try
        {
            var marker = Path.Combine(folder, "ran");
            var text = $"Bonjour\"; touch {marker}; echo \"$(touch {marker})` touch {marker}`";
            Assert.True(SpokenSeconds(text, 1.0, folder) > 0.5);
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [EspeakNgFact]
    public void Stop_kills_the_process_at_once()
    {
        var folder = Directory.CreateTempSubdirectory("palimpsest-espeak-").FullName;
        try
        {
            // Played to a WAV file espeak-ng runs faster than speech, so the text is long enough to still be going.
            using var speech = new EspeakNgSpeech(EspeakNgFactAttribute.Executable!, _ => { }, Path.Combine(folder, "long.wav"));
            speech.Speak(string.Join(" ", Enumerable.Repeat(Text, 400)), "fr", 1.0);
            Thread.Sleep(200);
            Assert.True(speech.IsSpeaking);
            var id = speech.ProcessId!.Value;
            speech.Stop();
            Assert.False(speech.IsSpeaking);
            var watch = Stopwatch.StartNew();
            while (Alive(id) && watch.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(20);
            Assert.False(Alive(id), "the process was left running");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Running, or dead but not yet reaped (state Z).
    private static bool Alive(int id)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{id}/stat");
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z') is false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    [Fact]
    public void A_program_that_cannot_be_started_says_so_once_and_is_not_speaking()
    {
        var log = new List<string>();
        using var speech = new EspeakNgSpeech("/nonexistent/espeak-ng", log.Add);
        speech.Speak("Rien.", "fr", 1.0);
        speech.Speak("Toujours rien.", "fr", 1.0);
        Assert.False(speech.IsSpeaking);
        Assert.StartsWith("Speech: espeak-ng cannot be started: ", Assert.Single(log));
    }

    [Theory]
    [InlineData(1.0, 175)]
    [InlineData(2.0, 350)]
    [InlineData(0.5, 88)]
    [InlineData(0.1, 80)]
    [InlineData(5.0, 450)]
    [InlineData(double.NaN, 175)]
    public void Rates_become_words_a_minute(double rate, int wordsPerMinute) => Assert.Equal(wordsPerMinute, EspeakNgSpeech.WordsPerMinute(rate));
}
