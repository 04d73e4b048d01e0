namespace Palimpsest.Tour.Paths;

/// <summary>The file every content pack folder holds, whoever builds, publishes or serves it.</summary>
public static class PackFolder
{
    public const string ManifestFile = "manifest.json";
}
