using System.Text;
using Palimpsest.Platform.Assets;
using static Palimpsest.Testing.GltfNodes;

namespace Palimpsest.Platform.Tests.Assets;

/// <summary>Node trees that would take a reader's recursion past the stack are refused before any reader walks them.</summary>
public class GltfShapeTests
{
    public static TheoryData<string, string, string?> Trees => new()
    {
        { "a chain 100,000 deep", Chain(100_000), "its nodes nest more than 256 deep" },
        { "a chain 257 deep", Chain(257), "its nodes nest more than 256 deep" },
        { "a chain 256 deep", Chain(256), null },
        { "a node that is its own child", "{\"children\":[1]},{\"children\":[1]}", "node 1 is a child of two nodes" },
        { "a loop below the root", "{\"children\":[1]},{\"children\":[2]},{\"children\":[1]}", "node 1 is a child of two nodes" },
        { "a loop with no root", "{\"children\":[1]},{\"children\":[0]}", "a node is its own ancestor" },
        { "a child of two nodes", "{\"children\":[1,2]},{\"children\":[2]},{}", "node 2 is a child of two nodes" },
        { "a wide, shallow tree", "{\"children\":[1,2,3]},{},{},{}", null },
        { "a child index out of range (the reader's to report)", "{\"children\":[7, -1, 1.5]}", null },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void A_node_tree_is_refused_only_when_a_reader_could_not_walk_it(string what, string nodes, string? problem)
    {
        _ = what;
        Assert.Equal(problem, GltfShape.Problem(Glb(nodes)));
    }

    [Fact]
    public void The_same_tree_as_a_json_gltf_is_refused_too()
    {
        var json = "{\"asset\":{\"version\":\"2.0\"},\"nodes\":[" + Chain(300) + "]}";
        Assert.Equal("its nodes nest more than 256 deep", GltfShape.Problem(Encoding.UTF8.GetBytes("\n " + json)));
    }

    [Fact]
    public void More_nodes_than_the_limit_are_refused()
    {
        var nodes = string.Join(",", Enumerable.Repeat("{}", GltfShape.MaxNodes + 1));
        Assert.Equal($"it has {GltfShape.MaxNodes + 1} nodes, more than {GltfShape.MaxNodes}", GltfShape.Problem(Glb(nodes)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a model")]
    [InlineData("glTF\u0002\0\0\0")]
    [InlineData("{\"nodes\": [ {\"children\": [1] ")]
    public void What_is_no_gltf_is_left_to_the_reader(string text) => Assert.Null(GltfShape.Problem(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void A_model_of_the_usual_shape_passes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-gltf-shape", Guid.NewGuid().ToString("N"));
        try
        {
            var path = GlbFixture.Write(folder, "Davarod", new System.Numerics.Vector3(1, 0, 0));
            Assert.Null(GltfShape.Problem(File.ReadAllBytes(path)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
