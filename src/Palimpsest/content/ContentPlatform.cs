using Palimpsest.Platform.Hosting;

namespace Palimpsest.Content;

/// <summary>The platform name the content server files manifests under.</summary>
public static class ContentPlatform
{
    public static string NameOf(PlatformKind platform) => platform switch
    {
        PlatformKind.Android => "android",
        PlatformKind.MacOS => "osx",
        PlatformKind.Windows => "windows",
        _ => "ios",
    };
}
