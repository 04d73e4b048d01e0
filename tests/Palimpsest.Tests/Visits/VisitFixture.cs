using System.Runtime.InteropServices;
using Palimpsest.Platform.Json;
using Palimpsest.Tests.HomeScreen;
using SharpGLTF.Schema2;
using SysVector3 = System.Numerics.Vector3;

namespace Palimpsest.Tests.Visits;

/// <summary>Writes one visit into a content folder: a glTF package whose model has a floor and the given direct children
/// (by name and position), optionally a "Group" child with a grandchild named "Marker", and the visit entry with its
/// marker entries and their pictures.</summary>
internal static class VisitFixture
{
    public const string Title = "Davarod";

    /// <summary>Three marker points well apart along x, with two decoys: a child whose name only begins with Marker and a grandchild.</summary>
    public static readonly (string Name, float X)[] ThreePoints = [("Marker", -20f), ("Markers", -10f), ("Marker", 0f), ("Marker", 20f)];

    public static JsonNode Write(string contentFolder, (string Name, float X)[] children, int markerEntries, bool grandchildMarker = true,
        bool writePackage = true, string? modelName = null)
    {
        var folder = contentFolder + "/Visits/" + Title;
        Directory.CreateDirectory(folder + "/Markers");
        if (writePackage) WritePackage(folder + "/assetBundle.dlc", modelName ?? Title, children, grandchildMarker);
        var markers = JsonNode.Array();
        for (var k = 0; k < markerEntries; k++)
        {
            Directory.CreateDirectory(folder + "/Markers/" + k);
            VisitContent.WritePicture(folder + "/Markers/" + k + "/0.jpg", 80, 60);
            markers.Add(JsonNode.Object()
                .Add("title", "Repère " + k)
                .Add("name", "Le repère " + k)
                .Add("description", "Ce que l'on voit au repère " + k + ".")
                .Add("images", JsonNode.Array().Add("/Visits/" + Title + "/Markers/" + k + "/0.jpg")));
        }
        return JsonNode.Object()
            .Add("title", Title)
            .Add("name", "La place en 1780")
            .Add("period", "1780")
            .Add("assetBundle", "/Visits/" + Title + "/assetBundle.dlc")
            .Add("markers", markers);
    }

    private static void WritePackage(string path, string rootName, (string Name, float X)[] children, bool grandchildMarker)
    {
        var model = ModelRoot.CreateModel();
        var material = model.CreateMaterial("Stone");
        material.InitializePBRMetallicRoughness();
        var root = model.UseScene("Scene").CreateNode(rootName);
        root.Mesh = Floor(model, material);
        foreach (var (name, x) in children)
            root.CreateNode(name).LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new SysVector3(-x, 0f, 0f));
        if (grandchildMarker) root.CreateNode("Group").CreateNode("Marker").LocalTransform =
            new SharpGLTF.Transforms.AffineTransform(null, null, new SysVector3(0f, 0f, 15f));
        model.SaveGLB(path);
    }

    private static SharpGLTF.Schema2.Mesh Floor(ModelRoot model, SharpGLTF.Schema2.Material material)
    {
        var positions = new[] { new SysVector3(-30, 0, -30), new SysVector3(30, 0, -30), new SysVector3(30, 0, 30), new SysVector3(-30, 0, 30) };
        var positionView = model.UseBufferView(MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var positionAccessor = model.CreateAccessor("Floor positions");
        positionAccessor.SetVertexData(positionView, 0, positions.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        var indices = new uint[] { 0, 2, 1, 0, 3, 2 };
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor("Floor indices");
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        var mesh = model.CreateMesh("Floor");
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", positionAccessor);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
        return mesh;
    }
}
