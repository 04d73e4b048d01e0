using Palimpsest.Platform.Json;

namespace Palimpsest.Platform.Tests.Json;

public class JsonNodeEditingTests
{
    [Fact]
    public void Setting_an_existing_key_keeps_its_place_and_new_keys_go_last()
    {
        var node = JsonNode.Parse("""{"title":"A","texture":"http://x/1.jpg","size":2}""");

        node["texture"] = "/SphereGroups/A/Spheres/0.jpg";
        node["added"] = true;

        Assert.Equal("""{"title":"A","texture":"/SphereGroups/A/Spheres/0.jpg","size":2,"added":true}""", node.ToJson());
    }

    [Fact]
    public void Large_objects_find_keys_after_removals_and_replacements()
    {
        var node = JsonNode.Object();
        for (int i = 0; i < 20; i++)
            node[$"k{i}"] = i;

        Assert.True(node.Remove("k5"));
        Assert.False(node.Remove("k5"));
        node["k10"] = "ten";
        node["k5"] = 55;

        Assert.Equal(20, node.Count);
        Assert.True(node["k4"].AsInt == 4 && node["k6"].AsInt == 6 && node["k19"].AsInt == 19);
        Assert.Equal("ten", node["k10"].Text);
        Assert.Equal(9, node.Keys.ToList().IndexOf("k10"));
        Assert.Equal("k5", node.Keys.Last());
    }

    [Fact]
    public void Duplicate_keys_in_a_document_keep_the_first_place_and_the_last_value()
    {
        var node = JsonNode.Parse("""{"a":1,"b":2,"a":3}""");

        Assert.Equal("""{"a":3,"b":2}""", node.ToJson());
    }

    [Fact]
    public void Array_elements_are_replaced_in_place_while_walking_them()
    {
        var images = JsonNode.Parse("""["http://x/a.jpg","http://x/b.jpg"]""");

        int i = 0;
        foreach (var _ in images.Children)
        {
            images[i] = $"/Markers/0/{i}.jpg";
            i++;
        }

        Assert.Equal("""["/Markers/0/0.jpg","/Markers/0/1.jpg"]""", images.ToJson());
    }

    [Fact]
    public void Setting_an_absent_value_removes_a_key_and_stores_null_in_an_array()
    {
        var node = JsonNode.Parse("""{"a":1,"b":[1]}""");

        node["a"] = node["missing"];
        node["b"][0] = JsonNode.Absent;

        Assert.Equal("""{"b":[null]}""", node.ToJson());
    }

    [Fact]
    public void Edits_that_do_not_fit_the_node_are_refused()
    {
        var array = JsonNode.Parse("[1]");
        var text = JsonNode.Parse("\"x\"");

        Assert.Throws<ArgumentOutOfRangeException>(() => array[1] = 2);
        Assert.Throws<InvalidOperationException>(() => array["k"] = 2);
        Assert.Throws<InvalidOperationException>(() => text[0] = 2);
        Assert.Throws<InvalidOperationException>(() => JsonNode.Absent["k"] = 1);
        Assert.Throws<InvalidOperationException>(() => JsonNode.Object().Add(1));
        Assert.Throws<ArgumentException>(() => JsonNode.Object().Add("k", 1).Add("k", 2));
        Assert.True(JsonNode.Absent.IsAbsent && JsonNode.Absent.Count == 0);
    }

    [Fact]
    public void Built_trees_print_compact_json()
    {
        var node = JsonNode.Object()
            .Add("name", "Place de l'Hôtel de Ville")
            .Add("changed", 3)
            .Add("size", 2.5f)
            .Add("ratio", 0.1)
            .Add("open", false)
            .Add("note", JsonNode.Null)
            .Add("images", JsonNode.Array().Add("/0.jpg").Add(JsonNode.FromNumber(1e21)));

        Assert.Equal(
            """{"name":"Place de l'Hôtel de Ville","changed":3,"size":2.5,"ratio":0.1,"open":false,"note":null,"images":["/0.jpg",1E+21]}""",
            node.ToJson());
        Assert.True(node.DeepEquals(JsonNode.Parse(node.ToJson())));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Numbers_without_a_json_form_are_refused(double value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonNode.FromNumber(value));
    }

    [Fact]
    public void A_deep_clone_is_edited_apart_from_its_source()
    {
        var source = JsonNode.Parse("""{"visits":[{"title":"V1","markers":[{"images":["a"]}]}]}""");

        var copy = source.DeepClone();
        copy["visits"][0]["markers"][0]["images"][0] = "b";
        copy["visits"][0]["title"] = "V2";
        copy["visits"].Add(JsonNode.Object());

        Assert.Equal("""{"visits":[{"title":"V1","markers":[{"images":["a"]}]}]}""", source.ToJson());
        Assert.Equal("""{"visits":[{"title":"V2","markers":[{"images":["b"]}]},{}]}""", copy.ToJson());
    }
}
