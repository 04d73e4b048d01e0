namespace Palimpsest.Platform.Devices.Speech;

/// <summary>The system's speech: reads a text aloud in a language at a rate, and stops. One utterance at a time: a new one
/// replaces what is being said.</summary>
public interface ISpeech : IDisposable
{
    /// <summary>What the speech is, for the log ("speech-dispatcher", "espeak-ng").</summary>
    string Name { get; }

    /// <summary>Whether there is speech at all; without it nothing offers to read aloud.</summary>
    bool IsAvailable { get; }

    /// <summary>Whether the last text handed to <see cref="Speak"/> is still being said.</summary>
    bool IsSpeaking { get; }

    /// <param name="language">An ISO 639-1 code ("fr").</param>
    /// <param name="rate">1 is the voice's usual pace, 2 twice as fast, 0.5 half as fast.</param>
    void Speak(string text, string language, double rate);

    void Stop();
}
