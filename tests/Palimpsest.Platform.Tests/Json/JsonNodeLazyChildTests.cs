using System.Text;
using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Tests.Json;

// A parsed container builds a string or number child only when it is first read; these pin what reading, editing and printing
// see around that.
public class JsonNodeLazyChildTests
{
    private const string Marker =
        """{"title":"M0","description":"Un portail du XVIIIe siècle","images":["https://x.org/0.jpg","https://x.org/1.jpg"],"x":1.25,"y":-0.5,"size":0.35,"changed":3}""";

    [Fact]
    public void A_child_read_twice_is_the_same_node_by_key_by_position_and_while_walking()
    {
        var root = JsonNode.Parse(Marker);
        var title = root["title"];
        Assert.Same(title, root["title"]);
        Assert.Equal("M0", title.Text);
        var images = root["images"];
        var first = images[0];
        Assert.Same(first, images[0]);
        Assert.Same(first, images.Children.First());
        Assert.Same(root["x"], root.Properties.Single(p => p.Key == "x").Value);
        Assert.Equal(1.25, root["x"].AsDouble);
        Assert.Equal(1.25, root["x"].AsDouble);
    }

    [Theory]
    [InlineData(Marker)]
    [InlineData("""["a",1.5,"é",-2e-3,"",true,null,7,{"k":"v"},[0.5,"w"]]""")]
    [InlineData("""{"same":"a","other":2.5,"same":"b"}""")]
    public void A_tree_whose_children_are_never_read_prints_what_was_parsed(string json)
    {
        var expected = JsonNode.Parse(json).ToJson(); // the last of repeated keys wins at the first place
        var root = JsonNode.Parse(Encoding.UTF8.GetBytes(json));
        Assert.Equal(expected, root.ToJson());
        Assert.Equal(expected, root.ToJson()); // printing built nothing that changes the next print
        Assert.True(root.DeepEquals(JsonNode.Parse(json)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20)] // enough keys for the object to find them through its index
    public void Repeated_keys_with_unread_values_keep_the_last_value_at_the_first_place(int more)
    {
        var others = string.Concat(Enumerable.Range(0, more).Select(i => $",\"k{i}\":\"v{i}\""));
        var root = JsonNode.Parse("{\"a\":\"first\",\"b\":1.5" + others + ",\"a\":\"last\"}");
        Assert.Equal(["a", "b", .. Enumerable.Range(0, more).Select(i => $"k{i}")], root.Keys);
        Assert.Equal("last", root["a"].Text);
        Assert.Equal(1.5, root["b"].AsDouble);
        if (more > 0) Assert.Equal($"v{more - 1}", root[$"k{more - 1}"].Text);
    }

    [Fact]
    public void Replacing_children_that_were_never_read_leaves_the_others_as_parsed()
    {
        var root = JsonNode.Parse(Marker);
        root["images"][1] = "/local/1.jpg";
        root["title"] = "Renamed";
        Assert.Equal("/local/1.jpg", root["images"][1].Text);
        Assert.Equal("https://x.org/0.jpg", root["images"][0].Text);
        Assert.Equal(Marker.Replace("\"M0\"", "\"Renamed\"").Replace("https://x.org/1.jpg", "/local/1.jpg"), root.ToJson());
    }

    [Fact]
    public void Removing_and_adding_around_unread_children_keeps_every_value_at_its_place()
    {
        var root = JsonNode.Parse(Marker);
        Assert.True(root.Remove("description"));
        root.Add("extra", 9.5);
        Assert.Equal(["title", "images", "x", "y", "size", "changed", "extra"], root.Keys);
        Assert.Equal(-0.5, root["y"].AsDouble);
        Assert.Equal(0.35f, root["size"].AsFloat);
        Assert.Equal("M0", root["title"].Text);

        var list = JsonNode.Parse("""["a","b",2.5,"c"]""");
        list.RemoveAt(1);
        list.Add("d");
        Assert.Equal("""["a",2.5,"c","d"]""", list.ToJson());
        Assert.Equal(2.5, list[1].AsDouble);
    }

    [Fact]
    public void A_clone_of_a_tree_read_in_part_is_equal_and_independent()
    {
        var root = JsonNode.Parse(Marker);
        _ = root["x"].AsDouble;
        var clone = root.DeepClone();
        Assert.True(clone.DeepEquals(root));
        clone["images"][0] = "changed";
        Assert.Equal("https://x.org/0.jpg", root["images"][0].Text);
        Assert.Equal(Marker, root.ToJson());
    }

    [Fact]
    public void Many_values_across_the_byte_blocks_and_values_too_long_to_wait_read_back_exactly()
    {
        var values = Enumerable.Range(0, 6000).Select(i => $"value {i} " + new string((char)('a' + i % 26), i % 40)).ToList();
        var longText = new string('é', 6000); // 12,000 bytes: longer than a child may wait unbuilt
        var list = JsonNode.Array();
        foreach (var v in values) list.Add(v);
        list.Add(longText);
        list.Add(12345.678);
        var longNumber = "1" + new string('0', 9000) + "e-9000"; // a literal too long to wait: still a number
        var root = JsonNode.Parse(list.ToJson()[..^1] + "," + longNumber + "]");

        Assert.Equal(values.Count + 3, root.Count);
        Assert.True(root[values.Count + 2].IsNumber);
        Assert.Equal(1.0, root[values.Count + 2].AsDouble);
        for (var i = values.Count - 1; i >= 0; i--) Assert.Equal(values[i], root[i].Text);
        Assert.Equal(longText, root[values.Count].Text);
        Assert.Equal(12345.678, root[values.Count + 1].AsDouble);
    }

    [Theory]
    [InlineData("""{"a":"ok","never read":1.2.3}""")]
    [InlineData("""{"a":"ok","b":[0.5,"bad \x escape"]}""")]
    [InlineData("""{"a":"ok","b":-}""")]
    [InlineData("""{"a":"ok","b":"unterminated}""")]
    public void Malformed_values_fail_the_parse_even_where_nothing_would_read_them(string json) =>
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(json));

    [Fact]
    public void Bytes_that_are_not_utf8_in_a_value_never_read_fail_the_parse()
    {
        var bytes = Encoding.UTF8.GetBytes("""{"a":"ok","b":"xx"}""");
        bytes[^3] = 0xFF;
        Assert.Throws<JsonParseException>(() => JsonNode.Parse(bytes));
    }
}
