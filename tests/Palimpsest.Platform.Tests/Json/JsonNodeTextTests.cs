using System.Text;
using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Tests.Json;

public class JsonNodeTextTests
{
    private const string Manifest =
        """{"sphereGroups":[{"title":"A","spheres":[{"title":"Moyen Âge","period":"XIIᵉ siècle","texture":"https://cdn.example/t/1.jpg","size":12.50,"changed":3,"markers":[{"title":"Cathédrale","name":"La cathédrale Notre-Dame","description":"Élevée à partir de 1163 — « œuvre » d'un siècle.\nVoir aussi \"le parvis\" \\ la place.","images":["https://cdn.example/i/1.jpg","https://cdn.example/i/2.jpg"],"x":-1.5e2,"y":0,"z":3.25,"size":0.75,"changed":1}]}]}],"visits":[{"title":"Visite1","name":"Le marché","period":"1850","description":"Les halles, côté est 🌳.","image":"https://cdn.example/v/1.png","assetBundle":"https://cdn.example/v/1.dlc","size":40,"changed":7,"markers":[],"extra":{"nested":[true,false,null]}}]}""";

    [Fact]
    public void A_manifest_round_trips_to_the_same_text()
    {
        var node = JsonNode.Parse(Manifest);

        Assert.Equal(Manifest, node.ToJson());
        Assert.Equal("Élevée à partir de 1163 — « œuvre » d'un siècle.\nVoir aussi \"le parvis\" \\ la place.",
            node["sphereGroups"][0]["spheres"][0]["markers"][0]["description"].Text);
        Assert.Equal(12.5f, node["sphereGroups"][0]["spheres"][0]["size"].AsFloat);
        Assert.Equal(-150f, node["sphereGroups"][0]["spheres"][0]["markers"][0]["x"].AsFloat);
    }

    [Fact]
    public void Utf8_bytes_hold_the_letters_themselves()
    {
        var node = JsonNode.Parse(Manifest);

        byte[] bytes = node.ToUtf8Bytes();

        Assert.Equal(Manifest, Encoding.UTF8.GetString(bytes));
        Assert.True(JsonNode.Parse(bytes).DeepEquals(node));
        Assert.DoesNotContain("\\u00", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void Utf8_files_may_start_with_a_byte_order_mark()
    {
        byte[] bytes = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"ï\":1}")];

        Assert.Equal(1, JsonNode.Parse(bytes)["ï"].AsInt);
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(Encoding.UTF8.GetBytes("\u00EF\u00BB\u00BF{}")));
    }

    [Fact]
    public void Pretty_json_reads_back_as_the_same_tree()
    {
        var node = JsonNode.Parse(Manifest);

        string pretty = node.ToPrettyJson();

        Assert.Contains("\n", pretty);
        Assert.Equal(Manifest, JsonNode.Parse(pretty).ToJson());
    }

    [Theory]
    [InlineData("\"a\\u0001b\"", "\"a\\u0001b\"")]
    [InlineData("\"tab\\there\"", "\"tab\\there\"")]
    [InlineData("\"\\u00e9t\\u00E9\"", "\"été\"")]
    [InlineData(" { \"a\" : [ 1 , 2 ] } ", "{\"a\":[1,2]}")]
    [InlineData("\uFEFF{}", "{}")]
    public void Printing_is_compact_and_escapes_only_what_json_requires(string json, string expected)
    {
        Assert.Equal(expected, JsonNode.Parse(json).ToJson());
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("   ", 1)]
    [InlineData("{", 1)]
    [InlineData("{\"a\":}", 1)]
    [InlineData("[1,]", 1)]
    [InlineData("{'a':1}", 1)]
    [InlineData("nul", 1)]
    [InlineData("[1] [2]", 1)]
    [InlineData("{\"a\":1}\nx", 2)]
    [InlineData("{\n  \"a\": 1,\n  \"b\": tru\n}", 3)]
    [InlineData("// note\n{}", 1)]
    [InlineData("NaN", 1)]
    [InlineData("[\n\"\\ud800\"]", 2)]
    public void Invalid_json_raises_a_parse_error_with_its_line(string json, long line)
    {
        var error = Assert.Throws<JsonParseException>(() => JsonNode.Parse(json));

        Assert.Equal(line, error.Line);
        Assert.StartsWith("Invalid JSON", error.Message);
        Assert.False(JsonNode.TryParse(json, out var node));
        Assert.True(node.IsAbsent);
    }

    [Fact]
    public void TryParse_gives_the_tree_of_valid_json()
    {
        Assert.True(JsonNode.TryParse("[\"x\"]", out var node));
        Assert.Equal("x", node[0].Text);
        Assert.False(JsonNode.TryParse(null, out _));
    }

    [Fact]
    public void Deeply_nested_documents_parse_without_recursion_limits_of_our_own()
    {
        string json = new string('[', 400) + new string(']', 400);

        var node = JsonNode.Parse(json);

        Assert.Equal(json, node.ToJson());
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_an_escape()
    {
        var node = JsonNode.FromString("a\uD800b");

        Assert.Equal("\"a\\ud800b\"", node.ToJson());
    }
}
