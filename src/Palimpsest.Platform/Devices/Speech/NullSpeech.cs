namespace Palimpsest.Platform.Devices.Speech;

/// <summary>No speech: where nothing is installed, and for runs that must stay silent.</summary>
public sealed class NullSpeech : ISpeech
{
    public string Name => "none";
    public bool IsAvailable => false;
    public bool IsSpeaking => false;

    public void Speak(string text, string language, double rate) { }

    public void Stop() { }

    public void Dispose() { }
}
