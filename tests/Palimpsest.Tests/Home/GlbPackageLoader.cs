using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>Opens the visits' glTF binary packages for the content access, whatever loader the app has in place.</summary>
internal sealed class GlbPackageLoader : IPackageLoader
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

    private sealed class Opened(ModelPackage package, string filePath) : IModelPackage
    {
        public string FilePath { get; } = filePath;
        public SceneObject? GetTemplate(string name) => package.Template(name);
        public void Release() => package.Release();
    }
}
