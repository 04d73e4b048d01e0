using Palimpsest.Content;
using Palimpsest.Pack.Authoring;

namespace Palimpsest.Tests.Pack.Authoring;

public class FolderTitleTests
{
    [Theory]
    [InlineData("1780", true)]
    [InlineData("Aujourd'hui", true)]
    [InlineData("Place du Marché", true)]
    [InlineData("...", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\0b", false)]
    [InlineData("/etc", false)]
    // Refused by the app on Windows, where the same pack is served.
    [InlineData("a:b", false)]
    [InlineData("quoi?", false)]
    [InlineData("tab\there", false)]
    [InlineData("<b>", false)]
    public void The_builder_refuses_every_title_the_app_refuses_on_any_system(string title, bool taken)
    {
        Assert.Equal(taken, FolderTitle.Problem(title) is null);
        if (!UpdatePlanner.IsSafeTitle(title)) Assert.False(taken);
    }

    [Theory]
    [InlineData(255, true)]
    [InlineData(256, false)]
    public void A_title_is_as_long_as_a_file_name_may_be_in_bytes(int bytes, bool taken)
    {
        var title = new string('é', bytes / 2) + new string('e', bytes % 2);
        Assert.Equal(taken, FolderTitle.Problem(title) is null);
        Assert.Equal(taken, UpdatePlanner.IsSafeTitle(title));
    }
}
