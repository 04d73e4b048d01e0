using System.Globalization;
using System.Text;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

public sealed class FileSystemTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Atomic_text_writes_replace_the_file_as_utf8_without_bom()
    {
        string path = folder["DLCData.json"];
        FileSystem.WriteAllTextAtomic(path, "a much longer first version of the file");

        FileSystem.WriteAllTextAtomic(path, "é");

        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(path));
        Assert.Equal("é", FileSystem.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Atomic_byte_writes_round_trip()
    {
        string path = folder["0.jpg"];
        byte[] bytes = [0xFF, 0xD8, 0x00, 0x01];

        FileSystem.WriteAllBytesAtomic(path, bytes);

        Assert.True(FileSystem.Exists(path));
        Assert.Equal(bytes, FileSystem.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_atomic_write_leaves_no_temporary_file()
    {
        string target = folder["occupied"];
        Directory.CreateDirectory(target);

        Assert.ThrowsAny<IOException>(() => FileSystem.WriteAllTextAtomic(target, "text"));

        Assert.Empty(Directory.GetFiles(folder.Path));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void Atomic_writes_need_an_existing_folder()
    {
        Assert.Throws<DirectoryNotFoundException>(() => FileSystem.WriteAllTextAtomic(folder["missing/file.txt"], "x"));
    }

    [Fact]
    public void Deleting_what_is_not_there_is_no_error()
    {
        FileSystem.Delete(folder["missing.txt"]);
        FileSystem.Delete(folder["missing-folder/missing.txt"]);
        FileSystem.DeleteDirectory(folder["missing-folder"]);

        string file = folder["present.txt"];
        File.WriteAllText(file, "x");
        FileSystem.Delete(file);
        Assert.False(FileSystem.Exists(file));
    }

    [Fact]
    public void Folders_are_created_with_parents_and_deleted_with_their_contents()
    {
        string deep = folder["DLCs/SphereGroups/A/Spheres/Moyen Âge/Markers/4"];

        FileSystem.CreateDirectory(deep);
        FileSystem.CreateDirectory(deep);
        File.WriteAllText(Path.Combine(deep, "0.jpg"), "x");

        Assert.True(FileSystem.DirectoryExists(deep));
        FileSystem.DeleteDirectory(folder["DLCs"]);
        Assert.False(FileSystem.DirectoryExists(folder["DLCs"]));
    }

    [Theory]
    [InlineData(".0.jpg.0123456789abcdef0123456789abcdef.part", true)]
    [InlineData(".DLCData.json.0123456789abcdef0123456789abcdef.tmp", true)]
    [InlineData("0.jpg", false)]
    [InlineData(".0.jpg.part", false)]
    [InlineData("0.jpg.0123456789abcdef0123456789abcdef.part", false)]
    [InlineData(".0.jpg.0123456789abcdef0123456789abcdef.jpg", false)]
    [InlineData(".0.jpg.0123456789ABCDEF0123456789abcdef.part", false)]
    [InlineData(".0.jpg.0123456789abcdef0123456789abcde.part", false)]
    [InlineData(".0.jpg.0123456789abcdef0123456789abcdef.part.jpg", false)]
    public void Only_names_made_for_files_being_written_count_as_temporary(string name, bool temporary) =>
        Assert.Equal(temporary, FileSystem.IsTemporaryName(name));

    [Fact]
    public void The_temporary_name_of_a_target_lies_beside_it_and_counts_as_temporary()
    {
        var target = folder["Spheres/0.jpg"];

        var temp = FileSystem.TemporaryPathFor(target, FileSystem.DownloadSuffix);

        Assert.Equal(Path.GetDirectoryName(target), Path.GetDirectoryName(temp));
        Assert.True(FileSystem.IsTemporaryName(Path.GetFileName(temp)));
        Assert.NotEqual(temp, FileSystem.TemporaryPathFor(target, FileSystem.DownloadSuffix));
    }

    [Fact]
    public void Half_written_files_are_removed_at_every_depth_and_everything_else_stays()
    {
        var deep = folder["SphereGroups/A/Spheres"];
        Directory.CreateDirectory(deep);
        var leftovers = new[]
        {
            FileSystem.TemporaryPathFor(Path.Combine(deep, "0.jpg"), FileSystem.DownloadSuffix),
            FileSystem.TemporaryPathFor(folder["DLCData.json"], FileSystem.WriteSuffix),
        };
        var kept = new[] { Path.Combine(deep, "0.jpg"), folder["DLCData.json"], folder[".hidden"], Path.Combine(deep, "1.part") };
        foreach (var file in leftovers.Concat(kept)) File.WriteAllText(file, "x");

        Assert.Equal(2, FileSystem.DeleteTemporaryFiles(folder.Path));

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
        Assert.Equal(0, FileSystem.DeleteTemporaryFiles(folder["missing"]));
    }

    [Fact]
    public void Flushing_files_in_several_folders_leaves_them_as_they_were_and_skips_missing_ones()
    {
        Directory.CreateDirectory(folder["a"]);
        Directory.CreateDirectory(folder["b"]);
        File.WriteAllText(folder["a/0.jpg"], "zero");
        File.WriteAllText(folder["b/1.jpg"], "one");

        FileSystem.FlushToDisk([folder["a/0.jpg"], folder["b/1.jpg"], folder["a/gone.jpg"]]);
        FileSystem.FlushToDisk([]);

        Assert.Equal("zero", File.ReadAllText(folder["a/0.jpg"]));
        Assert.Equal("one", File.ReadAllText(folder["b/1.jpg"]));
    }

    // The flush syncs each file system once, told apart by this number: a misread one would leave a file system unsynced.
    [Fact]
    public void The_file_system_of_a_file_is_told_by_the_device_numbers_the_system_gives()
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Path.Combine("/dev/shm", "palimpsest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder["a"]);
        File.WriteAllText(folder["a/0.jpg"], "zero");
        File.WriteAllText(elsewhere, "one");
        try
        {
            foreach (var path in new[] { folder["a/0.jpg"], elsewhere })
            {
                using var handle = File.OpenHandle(path);
                var numbers = StatDevice(path);
                Assert.Equal((ulong)numbers.Major << 32 | numbers.Minor, FileSystem.FileSystemDevice(handle));
            }
            Assert.NotEqual(StatDevice(folder["a/0.jpg"]), StatDevice(elsewhere));
        }
        finally
        {
            File.Delete(elsewhere);
        }
    }

    [Fact]
    public void Files_in_many_folders_of_one_file_system_are_synced_together_and_another_file_system_on_its_own()
    {
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Path.Combine("/dev/shm", "palimpsest-" + Guid.NewGuid().ToString("N"));
        var files = new List<string>();
        foreach (var folder in new[] { "a", "b", "b/c" })
        {
            Directory.CreateDirectory(this.folder[folder]);
            for (var i = 0; i < 2; i++)
            {
                files.Add(this.folder[$"{folder}/{i}.jpg"]);
                File.WriteAllText(files[^1], folder + i);
            }
        }
        File.WriteAllText(elsewhere, "elsewhere");
        try
        {
            Assert.Equal(1, FileSystem.SyncFileSystemsOf(files));
            Assert.Equal(2, FileSystem.SyncFileSystemsOf([files[0], elsewhere, files[3]]));
            Assert.Equal(2, FileSystem.SyncFileSystemsOf([elsewhere, files[5], files[0]]));
        }
        finally
        {
            File.Delete(elsewhere);
        }
    }

    private static (uint Major, uint Minor) StatDevice(string path)
    {
        var start = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%Hd %Ld", path]) { RedirectStandardOutput = true };
        using var process = System.Diagnostics.Process.Start(start)!;
        var parts = process.StandardOutput.ReadToEnd().Split(' ', StringSplitOptions.TrimEntries);
        process.WaitForExit();
        return (uint.Parse(parts[0], CultureInfo.InvariantCulture), uint.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
