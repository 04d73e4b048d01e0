namespace Palimpsest.Tests.Content;

/// <summary>A fresh content folder under the system temp folder, deleted with its parent when disposed.</summary>
internal sealed class TempContentFolder : IDisposable
{
    public TempContentFolder()
    {
        Parent = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "palimpsest-content-tests", Guid.NewGuid().ToString("N"));
        Path = Parent + "/DLCs";
        Directory.CreateDirectory(Path);
    }

    /// <summary>The folder around the content folder, where nothing may ever be written.</summary>
    public string Parent { get; }

    public string Path { get; }

    public string File(string relative) => Path + "/" + relative;

    /// <summary>Every file and folder below <see cref="Parent"/>, relative to it.</summary>
    public List<string> EverythingUnderParent() =>
        Directory.EnumerateFileSystemEntries(Parent, "*", SearchOption.AllDirectories)
            .Select(p => System.IO.Path.GetRelativePath(Parent, p).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    public void Dispose()
    {
        try { Directory.Delete(Parent, recursive: true); } catch (IOException) { }
    }
}
