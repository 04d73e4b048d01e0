using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Tests.Json;

public class JsonNodeReadingTests
{
    private const string Entry = """
        {"float":3.9,"negative":-3.9,"text":"7","word":"abc","spaced":" -2e1 ","empty":"","null":null,
         "yes":true,"no":false,"huge":1e12,"hugeText":"-1e12","fraction":".5","hex":"0x10","comma":"1,5",
         "infinity":"Infinity","list":[1,2],"object":{"a":1}}
        """;

    private static readonly JsonNode Node = JsonNode.Parse(Entry);

    [Theory]
    [InlineData("float", 3)]
    [InlineData("negative", -3)]
    [InlineData("text", 7)]
    [InlineData("word", 0)]
    [InlineData("spaced", -20)]
    [InlineData("empty", 0)]
    [InlineData("missing", 0)]
    [InlineData("null", 0)]
    [InlineData("yes", 1)]
    [InlineData("no", 0)]
    [InlineData("huge", int.MaxValue)]
    [InlineData("hugeText", int.MinValue)]
    [InlineData("fraction", 0)]
    [InlineData("hex", 0)]
    [InlineData("comma", 0)]
    [InlineData("infinity", 0)]
    [InlineData("list", 0)]
    [InlineData("object", 0)]
    public void AsInt_reads_a_revision_number(string key, int expected)
    {
        Assert.Equal(expected, Node[key].AsInt);
    }

    [Theory]
    [InlineData("float", 3.9)]
    [InlineData("spaced", -20.0)]
    [InlineData("fraction", 0.5)]
    [InlineData("word", 0.0)]
    [InlineData("missing", 0.0)]
    public void AsDouble_and_AsFloat_follow_the_same_rule(string key, double expected)
    {
        Assert.Equal(expected, Node[key].AsDouble);
        Assert.Equal((float)expected, Node[key].AsFloat);
    }

    [Theory]
    [InlineData("float", "3.9")]
    [InlineData("text", "7")]
    [InlineData("empty", "")]
    [InlineData("missing", null)]
    [InlineData("null", null)]
    [InlineData("yes", "true")]
    [InlineData("no", "false")]
    [InlineData("huge", "1e12")]
    [InlineData("list", "[1,2]")]
    [InlineData("object", "{\"a\":1}")]
    public void Text_gives_the_value_and_no_text_for_absent_or_null(string key, string? expected)
    {
        Assert.Equal(expected, Node[key].Text);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("no", false)]
    [InlineData("float", true)]
    [InlineData("missing", false)]
    [InlineData("null", false)]
    [InlineData("word", false)]
    public void AsBool_reads_true_values(string key, bool expected)
    {
        Assert.Equal(expected, Node[key].AsBool);
    }

    [Theory]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("0", false)]
    [InlineData("-0.5", true)]
    public void AsBool_of_a_document(string json, bool expected)
    {
        Assert.Equal(expected, JsonNode.Parse(json).AsBool);
    }

    [Fact]
    public void The_empty_text_is_distinct_from_no_text()
    {
        Assert.NotNull(Node["empty"].Text);
        Assert.Null(Node["missing"].Text);
        Assert.False(Node["empty"].IsAbsent);
        Assert.True(Node["missing"].IsAbsent);
    }

    [Fact]
    public void Absent_nodes_chain_and_count_zero()
    {
        var deep = Node["missing"]["images"][2]["title"];

        Assert.True(deep.IsAbsent);
        Assert.Equal(0, deep.Count);
        Assert.Empty(deep.Children);
        Assert.Empty(deep.Properties);
        Assert.Equal(0, deep.AsInt);
    }

    [Theory]
    [InlineData("list", 2, true)]
    [InlineData("list", -1, true)]
    [InlineData("list", 1, false)]
    [InlineData("object", 0, true)]
    [InlineData("text", 0, true)]
    public void A_position_is_absent_past_the_end_or_outside_an_array(string key, int index, bool absent)
    {
        Assert.Equal(absent, Node[key][index].IsAbsent);
    }

    [Fact]
    public void Keys_are_absent_on_nodes_that_are_not_objects()
    {
        Assert.True(Node["list"]["0"].IsAbsent);
        Assert.True(Node["text"]["text"].IsAbsent);
    }

    [Fact]
    public void Count_and_enumeration_follow_document_order()
    {
        var node = JsonNode.Parse("""{"z":1,"a":[10,20,30],"m":null}""");

        Assert.Equal(3, node.Count);
        Assert.Equal(["z", "a", "m"], node.Keys);
        Assert.Equal([10, 20, 30], node["a"].Children.Select(c => c.AsInt));
        Assert.Equal(["z", "a", "m"], node.Properties.Select(p => p.Key));
        Assert.True(node.Properties.Last().Value.IsNull);
        Assert.Equal(0, node["z"].Count);
    }

    [Fact]
    public void Numbers_keep_their_source_literal_as_text()
    {
        var node = JsonNode.Parse("[1.50,-0,2E3,12345678901234567890]");

        Assert.Equal(["1.50", "-0", "2E3", "12345678901234567890"], node.Children.Select(c => c.Text));
        Assert.Equal(2000, node[2].AsInt);
        Assert.Equal(int.MaxValue, node[3].AsInt);
    }
}
