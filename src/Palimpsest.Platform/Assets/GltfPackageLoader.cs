namespace Palimpsest.Platform.Assets;

/// <summary>Opens 3D packages stored as glTF binaries; a file that is not one "cannot be opened".</summary>
public sealed class GltfPackageLoader : IPackageLoader
{
    public static GltfPackageLoader Instance { get; } = new();

    public IModelPackage? Open(string filePath)
    {
        try
        {
            return ModelPackage.Open(filePath);
        }
        catch (PackageException)
        {
            return null;
        }
    }

    /// <summary>Reads the file and decodes its pictures on a worker thread; only the engine objects are made on the main thread.</summary>
    public PackageLoad Start(string filePath) => PackageLoad.OnWorker(filePath);
}
