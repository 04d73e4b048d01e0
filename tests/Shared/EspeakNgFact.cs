// Shared by both test projects (linked from tests/Shared).
using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Testing;

/// <summary>A fact that runs the real espeak-ng: skipped with the reason where it is not installed.</summary>
internal sealed class EspeakNgFactAttribute : FactAttribute
{
    public static string? Executable => SystemSpeech.FindExecutable("espeak-ng", Environment.GetEnvironmentVariable("PATH"));

    public EspeakNgFactAttribute()
    {
        if (Executable is null) Skip = "espeak-ng is not installed (apt-get install espeak-ng)";
    }
}

/// <summary>A fact that runs the real speech-dispatcher server: skipped with the reason where it is not installed.</summary>
internal sealed class SpeechDispatcherFactAttribute : FactAttribute
{
    public static string? Executable => SystemSpeech.FindExecutable("speech-dispatcher", Environment.GetEnvironmentVariable("PATH"));

    public SpeechDispatcherFactAttribute()
    {
        if (Executable is null) Skip = "speech-dispatcher is not installed (apt-get install speech-dispatcher)";
    }
}
