using Microsoft.Extensions.FileProviders;

namespace Palimpsest.ContentServer;

/// <summary>
/// The snapshot being served and the one it replaced, swapped as one reference: a visitor who fetched the previous
/// manifest from another folder (a switched link) still finds its files there.
/// </summary>
public sealed record PackState(PackSnapshot Current, PackSnapshot? Previous)
{
    /// <summary>The file at a pack-relative path in the current folder, else in the previous folder when that is another one.</summary>
    public IFileInfo File(string subpath)
    {
        var file = Current.Files.GetFileInfo(subpath);
        if (file.Exists || Previous is null || Previous.RealRoot == Current.RealRoot) return file;
        var older = Previous.Files.GetFileInfo(subpath);
        return older.Exists ? older : file;
    }
}
