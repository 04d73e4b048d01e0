using Palimpsest.App;

namespace Palimpsest.Tests.App;

[Collection(ProcessWideCollection.Name)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_held_folder_is_refused_until_its_lock_is_released()
    {
        var data = Path.Combine(folder, "data");
        using (var first = DataFolderLock.Take(data))
        {
            Assert.False(first.HeldElsewhere);
            Assert.Null(first.NotLockedReason);
            using var second = DataFolderLock.Take(data);
            Assert.True(second.HeldElsewhere);
            Assert.Equal($"Palimpsest is already running with the data folder {data}", second.HeldMessage);

            using var beside = DataFolderLock.Take(Path.Combine(folder, "other"));
            Assert.False(beside.HeldElsewhere);
        }
        using var again = DataFolderLock.Take(data);
        Assert.False(again.HeldElsewhere);
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
    }

    [Theory]
    [InlineData("data")]
    [InlineData("data/")]
    [InlineData("x/../data")]
    public void The_folder_is_named_by_its_full_path(string given)
    {
        var cwd = Environment.CurrentDirectory;
        Directory.CreateDirectory(folder);
        Environment.CurrentDirectory = folder;
        try
        {
            using var first = DataFolderLock.Take("data");
            using var second = DataFolderLock.Take(given);
            Assert.True(second.HeldElsewhere);
            Assert.Equal(Path.Combine(folder, "data"), second.Folder);
        }
        finally
        {
            Environment.CurrentDirectory = cwd;
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_not_locked_and_says_why()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "data");
        File.WriteAllText(file, "not a folder");
        using var folderLock = DataFolderLock.Take(file);
        Assert.False(folderLock.HeldElsewhere);
        Assert.StartsWith($"The data folder {file} could not be locked against a second run: ", folderLock.NotLockedReason);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }
}
