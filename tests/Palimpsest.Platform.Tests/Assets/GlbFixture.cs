using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using SysVector3 = System.Numerics.Vector3;

namespace Palimpsest.Platform.Tests.Assets;

/// <summary>Writes a small glTF binary: one top-level node with a triangle and a few "Marker" children.</summary>
internal static class GlbFixture
{
    public static string Write(string folder, string rootName, params SysVector3[] markers) => Write(folder, rootName, null, markers);

    /// <summary>The same with a PNG picture of the given size as the material's base colour texture, and texture coordinates.</summary>
    public static string WriteTextured(string folder, string rootName, int width, int height, params SysVector3[] markers)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(200, 120, 40));
        using var png = SkiaSharp.SKImage.FromBitmap(bitmap).Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return Write(folder, rootName, png.ToArray(), markers);
    }

    private static string Write(string folder, string rootName, byte[]? png, SysVector3[] markers)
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
        if (png is not null)
        {
            var uvs = new[] { new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(0, 1) };
            var uvView = model.UseBufferView(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
            var uvAccessor = model.CreateAccessor("uvs");
            uvAccessor.SetVertexData(uvView, 0, uvs.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC2));
            primitive.SetVertexAccessor("TEXCOORD_0", uvAccessor);
            var image = model.CreateImage("Facade");
            image.Content = new SharpGLTF.Memory.MemoryImage(png);
            channel.SetTexture(0, image);
        }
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
