using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using SysVector3 = System.Numerics.Vector3;

namespace Palimpsest.Platform.Tests.Assets;

/// <summary>Writes a small glTF binary: one top-level node with a triangle and a few "Marker" children.</summary>
internal static class GlbFixture
{
    public static string Write(string folder, string rootName, params SysVector3[] markers)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var root = scene.CreateNode(rootName);

        var positions = new[] { new SysVector3(0, 0, 1), new SysVector3(1, 0, 1), new SysVector3(0, 1, 1) };
        var positionView = model.UseBufferView(MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var positionAccessor = model.CreateAccessor("positions");
        positionAccessor.SetVertexData(positionView, 0, positions.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        var indices = new uint[] { 0, 1, 2 };
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor("indices");
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);

        var material = model.CreateMaterial("Stone");
        material.InitializePBRMetallicRoughness();
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = new System.Numerics.Vector4(0.8f, 0.6f, 0.4f, 1f);

        var mesh = model.CreateMesh("Triangle");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", positionAccessor);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
        root.Mesh = mesh;

        // a quarter turn about +y, which in glTF's right-handed frame takes the front (+z) to +x
        root.CreateNode("Ground").LocalTransform = new SharpGLTF.Transforms.AffineTransform(
            null, System.Numerics.Quaternion.CreateFromAxisAngle(SysVector3.UnitY, MathF.PI / 2f), null);
        foreach (var m in markers)
            root.CreateNode("Marker").LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, m);

        var path = Path.Combine(folder, rootName + ".glb");
        Directory.CreateDirectory(folder);
        model.SaveGLB(path);
        return path;
    }
}
