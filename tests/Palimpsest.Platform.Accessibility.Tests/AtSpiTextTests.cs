using System.Text;

namespace Palimpsest.Platform.Accessibility.Tests;

public sealed class AtSpiTextTests
{
    // AT-SPI2 counts characters, not UTF-16 units: an emoji outside the BMP is one character.
    [Theory]
    [InlineData("Époque", 0, -1, "Époque")]
    [InlineData("Époque", 1, 3, "po")]
    [InlineData("Vue 🏛 nord", 4, 5, "🏛")]
    [InlineData("Vue 🏛 nord", 6, -1, "nord")]
    [InlineData("abc", 2, 10, "c")]
    [InlineData("abc", 5, 2, "")]
    [InlineData("abc", -3, 1, "a")]
    public void A_slice_counts_characters(string text, int start, int end, string expected)
    {
        Assert.Equal(expected, AtSpiText.Slice(text.EnumerateRunes().ToArray(), start, end));
    }

    [Theory]
    [InlineData("/org/a11y/atspi/accessible/root", 0)]
    [InlineData("/org/a11y/atspi/accessible/7", 7)]
    [InlineData("/org/a11y/atspi/accessible/notice", AtSpiTree.NoticeId)]
    [InlineData("/org/a11y/atspi/accessible/0", null)]
    [InlineData("/org/a11y/atspi/accessible/-1", null)]
    [InlineData("/org/a11y/atspi/accessible/7/8", null)]
    [InlineData("/org/a11y/atspi/accessible", null)]
    [InlineData("/org/a11y/atspi/cache", null)]
    public void A_path_names_a_node_only_in_the_forms_the_bridge_writes(string path, int? id)
    {
        Assert.Equal(id, AtSpiTree.IdOf(path));
        if (id is { } found) Assert.Equal(path, AtSpiTree.PathOf(found));
    }
}
