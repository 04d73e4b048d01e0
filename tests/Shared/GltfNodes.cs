// Shared by both test projects (linked from tests/Shared).
using System.Buffers.Binary;
using System.Text;

namespace Palimpsest.Testing;

/// <summary>glTF binaries made of a node tree alone, written by hand: a model library's writer would walk a hostile tree
/// with the same recursion the readers are guarded against.</summary>
internal static class GltfNodes
{
    /// <summary>A glTF binary whose only chunk is the JSON of <paramref name="nodes"/> under one scene of root 0.</summary>
    public static byte[] Glb(string nodes)
    {
        var json = Encoding.UTF8.GetBytes("{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0]}],\"nodes\":[" + nodes + "]}");
        var padded = (json.Length + 3) / 4 * 4;
        var file = new byte[12 + 8 + padded];
        BinaryPrimitives.WriteUInt32LittleEndian(file, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), (uint)file.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(12), (uint)padded);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), 0x4E4F534A);
        json.CopyTo(file, 20);
        for (var i = 20 + json.Length; i < file.Length; i++) file[i] = (byte)' ';
        return file;
    }

    /// <summary>Nodes 0 → 1 → … → depth − 1, the first named "Root".</summary>
    public static string Chain(int depth) => string.Join(",", Enumerable.Range(0, depth).Select(i =>
        "{\"name\":\"" + (i == 0 ? "Root" : "Node") + "\"" + (i + 1 < depth ? ",\"children\":[" + (i + 1) + "]}" : "}")));

}
