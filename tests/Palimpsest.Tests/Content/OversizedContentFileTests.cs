using Palimpsest.Content;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Content;

/// <summary>Pictures and packages past the content folder's file limit, on the carousel: skipped as missing, every card built.</summary>
public class OversizedContentFileTests
{
    private const string Picture = "/Visits/Duveza/0.png";
    private const string Package = "/Visits/Duveza/assetBundle.dlc";

    // Sparse: the file claims its length without taking the disk space.
    private static void Inflate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
        file.SetLength(length);
    }

    private static HomeHarness Home(Action<string> change, long? limit = null) =>
        new(before: () =>
        {
            var folder = ContentLibrary.Current.Folder;
            if (limit is { } l) folder.FileLimit = l;
            change(folder.Path);
        });

    [Fact]
    public void A_card_picture_past_two_gigabytes_is_skipped_with_one_line_and_the_three_cards_are_built()
    {
        using var home = Home(folder => Inflate(folder + Picture, 2_200_000_000L));

        Assert.Equal(3, home.Carousel.infos.Count);
        Assert.Null(home.Card(1).Image!.Texture);
        Assert.NotNull(home.Card(2).Image!.Texture);
        Assert.Single(home.Engine.Log.Lines, l => l.Contains(Picture, StringComparison.Ordinal));
        Assert.Contains($"Could not load image because it is too large: {Picture} (2200000000 bytes, the limit is {ContentFolder.DefaultFileLimit})",
            home.Engine.Log.Lines);
        Assert.Empty(home.Engine.Errors);
    }

    [Fact]
    public void A_package_past_the_limit_is_never_read_and_its_model_is_left_out_as_a_missing_one()
    {
        using var home = Home(folder => Inflate(folder + Package, 2_000_000L), limit: 1_000_000L);

        Assert.Equal(3, home.Carousel.infos.Count);
        Assert.Null(home.Carousel.assets[1]);
        Assert.NotNull(home.Carousel.assets[2]);
        Assert.Contains($"Failed to load AssetBundle: {Package} (2000000 bytes, the limit is 1000000)", home.Engine.Log.Lines);
        Assert.Single(home.Engine.Log.Lines, l => l.Contains(Package, StringComparison.Ordinal));
        Assert.Empty(home.Engine.Errors);
    }

    // A file exactly at the limit is read; one byte less of limit and it is skipped.
    [Theory]
    [InlineData(Picture, 0, true)]
    [InlineData(Picture, -1, false)]
    [InlineData(Package, 0, true)]
    [InlineData(Package, -1, false)]
    public void The_limit_is_the_largest_size_read(string file, long offset, bool loaded)
    {
        using var home = Home(folder =>
        {
            var library = ContentLibrary.Current.Folder;
            library.FileLimit = new FileInfo(folder + file).Length + offset;
        });

        var wasLoaded = file == Picture ? home.Card(1).Image!.Texture is not null : home.Carousel.assets[1] is not null;
        Assert.Equal(loaded, wasLoaded);
        Assert.Equal(!loaded, home.Engine.Log.Lines.Any(l => l.Contains(file + " (", StringComparison.Ordinal) && l.Contains("the limit is", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, ContentFolder.DefaultFileLimit)]
    [InlineData(1.5, 1_572_864L)]
    public void The_limit_of_a_run_is_its_setting_in_megabytes_of_1048576_bytes(double? megabytes, long bytes)
    {
        var folder = Tests.AppHarness.NewFolder();
        using var engine = Palimpsest.App.AppRunner.CreateEngine(new Palimpsest.App.AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            FileLimitMegabytes = megabytes,
        }, logToConsole: false);

        Assert.Equal(bytes, ContentLibrary.Of(engine).Folder.FileLimit);
        Directory.Delete(folder, recursive: true);
    }
}
