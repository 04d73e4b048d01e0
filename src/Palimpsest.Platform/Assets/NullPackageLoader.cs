namespace Palimpsest.Platform.Assets;

/// <summary>A loader that opens nothing: every file "cannot be opened". Stands in until a real package format is wired in.</summary>
public sealed class NullPackageLoader : IPackageLoader
{
    public static NullPackageLoader Instance { get; } = new();

    public IModelPackage? Open(string filePath) => null;
}
