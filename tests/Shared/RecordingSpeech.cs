// Shared by both test projects (linked from tests/Shared).
using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Testing;

/// <summary>Speech that says nothing and keeps what it was asked: each text with its language and rate, and each stop. A
/// text counts as being said until it is stopped or <see cref="Finish"/> ends it.</summary>
internal sealed class RecordingSpeech : ISpeech
{
    public List<(string Text, string Language, double Rate)> Spoken { get; } = new();
    public int Stops { get; private set; }
    public string Name => "recording";
    public bool IsAvailable => true;
    public bool IsSpeaking { get; private set; }

    public void Speak(string text, string language, double rate)
    {
        Spoken.Add((text, language, rate));
        IsSpeaking = true;
    }

    public void Stop()
    {
        Stops++;
        IsSpeaking = false;
    }

    /// <summary>The voice reaches the end of the text.</summary>
    public void Finish() => IsSpeaking = false;

    public void Dispose() { }
}
