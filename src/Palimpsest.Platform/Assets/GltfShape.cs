using System.Buffers.Binary;
using System.Text.Json;

namespace Palimpsest.Platform.Assets;

/// <summary>A look at a glTF file's node tree before any reader walks it: readers walk the tree by recursion, so a
/// hostile or broken file with a chain of nodes thousands deep would overflow the stack and kill the process, where it
/// must only be refused. Nodes are counted and their depth measured without recursion.</summary>
public static class GltfShape
{
    /// <summary>Deeper than any model made by hand or exported from a modelling tool; small enough for every reader.</summary>
    public const int MaxNodeDepth = 256;

    public const int MaxNodes = 200_000;

    private const uint GlbMagic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A; // "JSON"

    /// <summary>Why the file's node tree cannot be read safely (too deep, too many nodes, a node that is its own ancestor
    /// or a child of two parents), or null when it can, or when the file is no glTF at all (its reader says why then).</summary>
    public static string? Problem(ReadOnlySpan<byte> file)
    {
        var json = JsonPart(file);
        if (json.IsEmpty) return null;
        List<int[]>? children;
        try
        {
            children = NodeChildren(json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (children is null) return null;
        if (children.Count > MaxNodes) return $"it has {children.Count} nodes, more than {MaxNodes}";
        return TreeProblem(children);
    }

    /// <summary>The JSON text of a glTF binary's first chunk, or the whole file when it is JSON; empty otherwise.</summary>
    private static ReadOnlySpan<byte> JsonPart(ReadOnlySpan<byte> file)
    {
        if (file.Length >= 20 && BinaryPrimitives.ReadUInt32LittleEndian(file) == GlbMagic)
        {
            var length = BinaryPrimitives.ReadUInt32LittleEndian(file[12..]);
            var type = BinaryPrimitives.ReadUInt32LittleEndian(file[16..]);
            if (type != JsonChunk || length > (uint)(file.Length - 20)) return [];
            return file.Slice(20, (int)length);
        }
        var start = 0;
        if (file.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) start = 3;
        while (start < file.Length && file[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') start++;
        return start < file.Length && file[start] == (byte)'{' ? file : [];
    }

    /// <summary>Each node's "children" indices, or null when the document has no "nodes" array.</summary>
    private static List<int[]>? NodeChildren(ReadOnlySpan<byte> json)
    {
        using var document = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false });
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array)
            return null;
        var result = new List<int[]>(nodes.GetArrayLength());
        foreach (var node in nodes.EnumerateArray())
        {
            if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("children", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                result.Add([]);
                continue;
            }
            var indices = new List<int>(list.GetArrayLength());
            foreach (var child in list.EnumerateArray())
                indices.Add(child.ValueKind == JsonValueKind.Number && child.TryGetInt32(out var i) ? i : -1);
            result.Add(indices.ToArray());
        }
        return result;
    }

    private static string? TreeProblem(List<int[]> children)
    {
        var parents = new int[children.Count];
        for (var node = 0; node < children.Count; node++)
        {
            foreach (var child in children[node])
            {
                // an index out of range is the reader's to report, with its own words
                if (child < 0 || child >= children.Count) continue;
                if (++parents[child] > 1) return $"node {child} is a child of two nodes";
            }
        }
        var depth = new int[children.Count];
        var reached = 0;
        var stack = new Stack<int>();
        for (var node = 0; node < children.Count; node++)
        {
            if (parents[node] != 0) continue;
            depth[node] = 1;
            stack.Push(node);
            while (stack.Count > 0)
            {
                var current = stack.Pop();
                reached++;
                if (depth[current] > MaxNodeDepth) return $"its nodes nest more than {MaxNodeDepth} deep";
                foreach (var child in children[current])
                {
                    if (child < 0 || child >= children.Count) continue;
                    depth[child] = depth[current] + 1;
                    stack.Push(child);
                }
            }
        }
        // every node has at most one parent, so the nodes no walk from a root reached hang in a loop of their own
        return reached < children.Count ? "a node is its own ancestor" : null;
    }
}
