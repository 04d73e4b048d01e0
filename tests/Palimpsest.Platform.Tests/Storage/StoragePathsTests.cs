using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

[Collection(ProcessWideCollection.Name)]
public sealed class StoragePathsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("/xdg/data", "/xdg/cache", "/home/ana", "/xdg/data/palimpsest", "/xdg/cache/palimpsest")]
    [InlineData(null, null, "/home/ana", "/home/ana/.local/share/palimpsest", "/home/ana/.cache/palimpsest")]
    [InlineData("", "", "/home/ana", "/home/ana/.local/share/palimpsest", "/home/ana/.cache/palimpsest")]
    [InlineData("relative/data", "relative/cache", "/home/ana", "/home/ana/.local/share/palimpsest", "/home/ana/.cache/palimpsest")]
    public void Defaults_follow_the_xdg_folders(string? dataHome, string? cacheHome, string home, string data, string cache)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var environment = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CACHE_HOME"] = cacheHome,
            ["HOME"] = home,
        };

        var paths = StoragePaths.Defaults(name => environment.GetValueOrDefault(name));

        Assert.Equal(data, paths.PersistentDataPath);
        Assert.Equal(cache, paths.TemporaryCachePath);
    }

    [Fact]
    public void Defaults_read_the_process_environment()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? dataBefore = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? cacheBefore = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder["data"]);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", folder["cache"]);

            var paths = StoragePaths.Defaults().EnsureCreated();

            Assert.Equal(folder["data/palimpsest"], paths.PersistentDataPath);
            Assert.Equal(folder["cache/palimpsest"], paths.TemporaryCachePath);
            Assert.True(Directory.Exists(paths.PersistentDataPath) && Directory.Exists(paths.TemporaryCachePath));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataBefore);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cacheBefore);
        }
    }

    [Fact]
    public void Given_paths_are_made_absolute()
    {
        var paths = new StoragePaths("data", "cache");

        Assert.Equal(Path.GetFullPath("data"), paths.PersistentDataPath);
        Assert.True(Path.IsPathRooted(paths.TemporaryCachePath));
    }
}
