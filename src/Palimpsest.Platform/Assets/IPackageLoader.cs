namespace Palimpsest.Platform.Assets;

/// <summary>Opens 3D package files, so that the content service does not depend on one file format.</summary>
public interface IPackageLoader
{
    /// <summary>The package held by the file, or null when the file cannot be opened as a package (missing, damaged, another format).</summary>
    IModelPackage? Open(string filePath);

    /// <summary>Starts opening the file, as far as the loader can off the main thread; by default all of it waits for the main thread.</summary>
    PackageLoad Start(string filePath) => PackageLoad.OnMainThread(filePath, () => Open(filePath));
}
