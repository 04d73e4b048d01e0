using System.Text;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

public sealed class FileSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Atomic_text_writes_replace_the_file_as_utf8_without_bom()
    {
        string path = _folder["DLCData.json"];
        FileSystem.WriteAllTextAtomic(path, "a much longer first version of the file");

        FileSystem.WriteAllTextAtomic(path, "é");

        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
        Assert.Equal("é", FileSystem.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Atomic_byte_writes_round_trip()
    {
        string path = _folder["0.jpg"];
        byte[] bytes = [0xFF, 0xD8, 0x00, 0x01];

        FileSystem.WriteAllBytesAtomic(path, bytes);

        Assert.True(FileSystem.Exists(path));
        Assert.Equal(bytes, FileSystem.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_atomic_write_leaves_no_temporary_file()
    {
        string target = _folder["occupied"];
        Directory.CreateDirectory(target);

        Assert.ThrowsAny<IOException>(() => FileSystem.WriteAllTextAtomic(target, "text"));

        Assert.Empty(Directory.GetFiles(_folder.Path));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Atomic_writes_need_an_existing_folder()
    {
        Assert.Throws<DirectoryNotFoundException>(() => FileSystem.WriteAllTextAtomic(_folder["missing/file.txt"], "x"));
    }

    [Fact]
    public void Deleting_what_is_not_there_is_no_error()
    {
        FileSystem.Delete(_folder["missing.txt"]);
        FileSystem.Delete(_folder["missing-folder/missing.txt"]);
        FileSystem.DeleteDirectory(_folder["missing-folder"]);

        string file = _folder["present.txt"];
        File.WriteAllText(file, "x");
        FileSystem.Delete(file);
        Assert.False(FileSystem.Exists(file));
    }

    [Fact]
    public void Folders_are_created_with_parents_and_deleted_with_their_contents()
    {
        string deep = _folder["DLCs/SphereGroups/A/Spheres/Moyen Âge/Markers/4"];

        FileSystem.CreateDirectory(deep);
        FileSystem.CreateDirectory(deep);
        File.WriteAllText(Path.Combine(deep, "0.jpg"), "x");

        Assert.True(FileSystem.DirectoryExists(deep));
        FileSystem.DeleteDirectory(_folder["DLCs"]);
        Assert.False(FileSystem.DirectoryExists(_folder["DLCs"]));
    }
}
