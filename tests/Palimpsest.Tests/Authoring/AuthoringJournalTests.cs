using Palimpsest.Authoring;
using Palimpsest.Platform.Json;

namespace Palimpsest.Tests.Authoring;

/// <summary>The journal keeps every line it had and adds one that parses on its own, whatever the file held before.</summary>
public sealed class AuthoringJournalTests : IDisposable
{
    private readonly string folder = AppHarness.NewFolder();

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("{\"n\":1}\n", 1)]
    [InlineData("{\"n\":1}\n{\"n\":2}\n", 2)]
    [InlineData("{\"n\":1}\n{\"n\":2", 2)] // a line an earlier failure cut short
    public void An_append_adds_one_line_of_its_own_after_those_already_there(string? before, int linesBefore)
    {
        var path = Path.Combine(folder, "data", AuthoringJournal.FileName);
        if (before is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, before);
        }
        Assert.Null(new AuthoringJournal(path).Append(JsonNode.Object().Add("title", "Nouveau marqueur é")));

        var text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        var lines = text.TrimEnd('\n').Split('\n');
        Assert.Equal(linesBefore + 1, lines.Length);
        Assert.Equal((before ?? "").TrimEnd('\n'), string.Join("\n", lines[..^1]));
        Assert.Equal("Nouveau marqueur é", JsonNode.Parse(lines[^1])["title"].Text);
    }

    [Fact]
    public void A_path_the_disk_refuses_gives_the_reason_and_no_exception()
    {
        var path = Path.Combine(folder, AuthoringJournal.FileName);
        Directory.CreateDirectory(path);
        var reason = new AuthoringJournal(path).Append(JsonNode.Object());
        Assert.False(string.IsNullOrEmpty(reason));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
