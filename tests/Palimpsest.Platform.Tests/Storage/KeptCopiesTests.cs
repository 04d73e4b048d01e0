using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Tests.Storage;

public class KeptCopiesTests
{
    [Fact]
    public void A_written_copy_takes_the_first_free_number_holds_the_bytes_and_leaves_the_others_alone()
    {
        using var folder = new TempFolder();
        var file = folder["prefs.json"];
        File.WriteAllText(file + ".1.bad", "older");
        Directory.CreateDirectory(file + ".2.bad");

        var kept = KeptCopies.Write(file, "the record"u8);
        var next = KeptCopies.Write(file, "another"u8);

        Assert.Equal(file + ".3.bad", kept);
        Assert.Equal("the record", File.ReadAllText(kept));
        Assert.Equal(file + ".4.bad", next);
        Assert.Equal("another", File.ReadAllText(next));
        Assert.Equal("older", File.ReadAllText(file + ".1.bad"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_copy_that_cannot_be_written_leaves_no_file_and_says_why()
    {
        using var folder = new TempFolder();
        var file = folder["missing-folder/prefs.json"];

        Assert.ThrowsAny<IOException>(() => KeptCopies.Write(file, "x"u8));
        Assert.False(Directory.Exists(folder["missing-folder"]));
    }
}
