using Palimpsest.Platform.Assets;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as a visit's 3D package, read by the app's reader; a package it cannot read is a
/// <see cref="PackageException"/>, which the app shows as a missing visit.</summary>
internal static class GltfReaderTarget
{
    public static void Run(byte[] bytes)
    {
        var path = Scratch.File("gltf", "assetBundle.dlc", bytes);
        try { _ = GltfPackageReader.Parse(path); }
        catch (PackageException) { }
    }
}
