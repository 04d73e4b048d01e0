using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;
using Palimpsest.Tour.Paths;

namespace Palimpsest.ContentServer;

/// <summary>
/// The pack's files as the server may hand them out: a file is found only when its real path, every symbolic link on
/// the way resolved, lies inside the pack, so that a link in the pack cannot expose the rest of the disk.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The physical provider is never asked to watch, so it holds no watcher or handle to release.")]
public sealed class PackFileProvider : IFileProvider
{
    private readonly PhysicalFileProvider files;
    private readonly string realRoot;

    public PackFileProvider(string root)
    {
        files = new PhysicalFileProvider(root);
        realRoot = RealPaths.Resolve(files.Root) ?? throw new DirectoryNotFoundException($"Content pack folder not found: {root}");
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = files.GetFileInfo(subpath);
        if (info.PhysicalPath is null) return info;
        var real = RealPaths.Resolve(info.PhysicalPath);
        if (real is null || !RealPaths.IsInside(real, realRoot) || !File.Exists(real)) return new NotFoundFileInfo(subpath);
        // The link's own entry would give the link's length and date; the answer must describe the bytes sent.
        return new PhysicalFileInfo(new FileInfo(real));
    }

    /// <summary>Nothing lists the pack's folders; a listing would be one more way through a link.</summary>
    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;
}
