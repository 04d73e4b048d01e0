using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.HomeScreen;

/// <summary>Opens the visits' 3D packages (glTF binaries) for the content access, which otherwise opens none.</summary>
public sealed class ModelPackageLoader : IPackageLoader
{
    public IModelPackage? Open(string filePath)
    {
        try
        {
            return new Opened(ModelPackage.Open(filePath), filePath);
        }
        catch (PackageException)
        {
            return null;
        }
    }

    /// <summary>Installs the loader unless one that opens packages is in place already.</summary>
    public static void InstallIfMissing()
    {
        if (Content.DLCManager.PackageLoader is NullPackageLoader) Content.DLCManager.PackageLoader = new ModelPackageLoader();
    }

    private sealed class Opened(ModelPackage package, string filePath) : IModelPackage
    {
        public string FilePath { get; } = filePath;
        public SceneObject? GetTemplate(string name) => package.Template(name);
        public void Release() => package.Release();
    }
}
