using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Devices.Speech;

/// <summary>The run's speech, its rate and its language, and who asked for what is being said. What a scene asked to be read
/// ends with the scene.</summary>
public sealed class SpeechService
{
    public const string Language = "fr";
    public const double MinRate = 0.5;
    public const double MaxRate = 2.0;

    private long lastTicket;
    private long speakingTicket;

    internal SpeechService(Engine engine) => engine.Scenes.SceneUnloading += OnSceneUnloading;

    /// <summary>The speech in use: none until a host puts the system's in place.</summary>
    public ISpeech Voice { get; private set; } = new NullSpeech();

    /// <summary>The speaking rate, 1 the voice's usual pace; kept within <see cref="MinRate"/> to <see cref="MaxRate"/>.</summary>
    public double Rate
    {
        get;
        set => field = double.IsFinite(value) ? Math.Clamp(value, MinRate, MaxRate) : 1.0;
    } = 1.0;

    public bool IsAvailable => Voice.IsAvailable;

    /// <summary>Replaces the speech in use; the previous one is stopped and released.</summary>
    public void Use(ISpeech voice)
    {
        if (ReferenceEquals(voice, Voice)) return;
        Voice.Stop();
        Voice.Dispose();
        Voice = voice;
        speakingTicket = 0;
    }

    /// <summary>Reads <paramref name="text"/> in place of whatever was being said.</summary>
    /// <returns>The ticket of this reading, for <see cref="IsSpeaking(long)"/> and <see cref="Stop(long)"/>; 0 when nothing is said.</returns>
    public long Speak(string text)
    {
        if (!Voice.IsAvailable || string.IsNullOrWhiteSpace(text)) return 0;
        speakingTicket = ++lastTicket;
        Voice.Speak(text, Language, Rate);
        return speakingTicket;
    }

    /// <summary>Whether the reading of <paramref name="ticket"/> is still going on (no later one replaced it).</summary>
    public bool IsSpeaking(long ticket) => ticket != 0 && ticket == speakingTicket && Voice.IsSpeaking;

    /// <summary>Stops the reading of <paramref name="ticket"/>, and only that one.</summary>
    public void Stop(long ticket)
    {
        if (ticket == 0 || ticket != speakingTicket) return;
        StopAll();
    }

    public void StopAll()
    {
        speakingTicket = 0;
        Voice.Stop();
    }

    private void OnSceneUnloading(Scene scene)
    {
        if (speakingTicket != 0) StopAll();
    }
}
