using System.Text;
using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Tests.Json;

/// <summary>Parsed strings and numbers stay in the document's bytes until read; these check what that must not change.</summary>
public class JsonNodeParsedValueTests
{
    public static TheoryData<string, string> Strings => new()
    {
        { "\"plain\"", "plain" },
        { "\"\"", "" },
        { "\"Hôtel de Ville — « œuvre »\"", "Hôtel de Ville — « œuvre »" },
        { "\"arbre 🌳\"", "arbre 🌳" },
        { "\"\\ud83c\\udf33 \\u00e9\"", "🌳 é" },
        { "\"a\\\"b\\\\c\\/d\\n\"", "a\"b\\c/d\n" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_read_the_same_from_text_and_from_bytes(string json, string expected)
    {
        var fromText = JsonNode.Parse($"[{json},{json}]");
        var fromBytes = JsonNode.Parse(Encoding.UTF8.GetBytes($"[{json},{json}]"));

        // The second element is printed before it is ever read, the first after.
        Assert.Equal(expected, fromText[0].Text);
        Assert.Equal(expected, fromBytes[0].Text);
        Assert.Equal(fromText.ToJson(), fromBytes.ToJson());
        Assert.Equal(expected, JsonNode.Parse(fromBytes.ToJson())[1].Text);
        Assert.True(fromText.DeepEquals(fromBytes));
        Assert.True(fromBytes.DeepEquals(JsonNode.Array().Add(expected).Add(expected)));
        Assert.False(fromBytes.DeepEquals(JsonNode.Array().Add(expected).Add(expected + "x")));
    }

    [Fact]
    public void Number_literals_are_kept_whichever_is_read_first()
    {
        var node = JsonNode.Parse("[1.50,-2E3,1e400,7,-0.0]");

        Assert.Equal(1.5, node[0].AsDouble);
        Assert.Equal("1.50", node[0].Text);
        Assert.Equal("-2E3", node[1].Text);
        Assert.Equal(-2000, node[1].AsInt);
        Assert.Equal(int.MaxValue, node[2].AsInt);
        Assert.False(node[4].AsBool);
        Assert.Equal("[1.50,-2E3,1e400,7,-0.0]", node.ToJson());
        Assert.True(node.DeepEquals(JsonNode.Array().Add(1.5).Add(-2000).Add(JsonNode.Parse("1E400")).Add(7).Add(0)));
    }

    [Fact]
    public void Edits_to_one_of_many_objects_of_the_same_keys_leave_the_others_alone()
    {
        var node = JsonNode.Parse("""[{"title":"a","size":1},{"title":"b","size":2},{"title":"c","size":3},{"title":"d","size":4}]""");

        node[0]["title"] = "A";
        node[1]["extra"] = true;
        node[2].Remove("title");
        var copy = node[3].DeepClone();
        copy["size"] = 40;
        copy["more"] = 0;

        Assert.Equal("""[{"title":"A","size":1},{"title":"b","size":2,"extra":true},{"size":3},{"title":"d","size":4}]""", node.ToJson());
        Assert.Equal("""{"title":"d","size":40,"more":0}""", copy.ToJson());
        Assert.Equal(["title", "size"], node[3].Keys);
    }

    [Fact]
    public void Large_objects_of_the_same_keys_keep_their_own_index()
    {
        string entry = "{" + string.Join(",", Enumerable.Range(0, 20).Select(i => $"\"k{i}\":{i}")) + "}";
        var node = JsonNode.Parse($"[{entry},{entry}]");

        Assert.Equal(7, node[0]["k7"].AsInt);
        Assert.True(node[0].Remove("k7"));
        node[1]["k20"] = 20;

        Assert.True(node[0]["k7"].IsAbsent);
        Assert.Equal(8, node[0]["k8"].AsInt);
        Assert.Equal(7, node[1]["k7"].AsInt);
        Assert.Equal(20, node[1]["k20"].AsInt);
        Assert.Equal(19, node[0].Count);
        Assert.Equal(21, node[1].Count);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_in_a_string_are_a_parse_error()
    {
        byte[] json = [(byte)'[', (byte)'\n', (byte)'"', 0xC3, (byte)'(', (byte)'"', (byte)']'];

        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse(json));

        Assert.Equal(2, error.Line);
    }
}
