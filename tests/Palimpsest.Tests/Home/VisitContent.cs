/*
 * Creates the content folder that HomeHarness opens the app on, with real files so that the app's
 * own loading code runs on them. Write goes through the visits, puts a package and a picture in a
 * folder for each, and collects their entries into the manifest, which it saves last and returns.
 * Paths in the manifest begin with a slash and are relative to the content folder. A visit without
 * a model name still gets its package path in the manifest, which gives tests a missing package.
 */
using System.Runtime.InteropServices;
using Palimpsest.Platform.Json;
using SharpGLTF.Schema2;
using SkiaSharp;
using SysVector3 = System.Numerics.Vector3;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>One visit of a test content folder; <paramref name="ModelName"/> is the name of the object its package holds
/// (null writes no package at all).</summary>
internal sealed record VisitEntry(string Title, string Name, string Period, string Description, string? ModelName)
{
    /// <summary>
    /// Uses the title as the model name too, so the object in the package can be looked up by the
    /// visit's title. Good("Duveza", "1914") gets the name "La place en 1914".
    /// </summary>
    public static VisitEntry Good(string title, string period) =>
        new(title, "La place en " + period, period, "La place du marché telle qu'elle était en " + period + ".", title);
}

/// <summary>Writes a content folder as a finished update leaves it: DLCData.json with local paths, a glTF binary package and
/// a PNG card picture per visit.</summary>
internal static class VisitContent
{
    public static readonly VisitEntry[] ThreeVisits =
    [
        VisitEntry.Good("Davarod", "1780"),
        VisitEntry.Good("Duveza", "1914"),
        VisitEntry.Good("Varlen", "2024"),
    ];

    public static JsonNode Write(string contentFolder, IEnumerable<VisitEntry> visits)
    {
        var entries = JsonNode.Array();
        foreach (var visit in visits)
        {
            // The title becomes a folder name, so it must be valid in a path and unique: two
            // visits with the same title would overwrite each other's files.
            var folder = contentFolder + "/Visits/" + visit.Title;
            Directory.CreateDirectory(folder);
            if (visit.ModelName is not null) WritePackage(folder + "/assetBundle.dlc", visit.ModelName);
            WritePicture(folder + "/0.png", 64, 48);
            entries.Add(JsonNode.Object()
                .Add("title", visit.Title)
                .Add("name", visit.Name)
                .Add("period", visit.Period)
                .Add("description", visit.Description)
                .Add("image", "/Visits/" + visit.Title + "/0.png")
                .Add("assetBundle", "/Visits/" + visit.Title + "/assetBundle.dlc")
                .Add("size", 1.5f)
                .Add("changed", 1)
                .Add("markers", JsonNode.Array()));
        }
        var manifest = JsonNode.Object().Add("sphereGroups", JsonNode.Array()).Add("visits", entries);
        // Needed when there are no visits, because then the loop has created no folder and writing
        // the manifest would fail.
        Directory.CreateDirectory(contentFolder);
        File.WriteAllText(contentFolder + "/DLCData.json", manifest.ToJson());
        return manifest;
    }

    /// <summary>A package whose top-level object carries a triangle and has a child "Roof" with another.</summary>
    public static void WritePackage(string path, string rootName)
    {
        var model = ModelRoot.CreateModel();
        var material = model.CreateMaterial("Stone");
        material.InitializePBRMetallicRoughness();
        // The channel is a struct, so it is kept in a variable: C# does not allow setting a
        // property directly on the value that .Value returns.
        var baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new System.Numerics.Vector4(0.8f, 0.6f, 0.4f, 1f);
        // The root node takes the requested name, which is the one a template is looked up by;
        // "Roof" hangs below it as a child.
        var root = model.UseScene("Scene").CreateNode(rootName);
        root.Mesh = Triangle(model, material, "Walls", 0f);
        root.CreateNode("Roof").Mesh = Triangle(model, material, "Roof", 1f);
        model.SaveGLB(path);
    }

    /// <summary>
    /// Builds a one-triangle mesh lifted by the given height: a height of 1 gives the corners
    /// (0,1,1), (1,1,1) and (0,2,1), so the roof starts where the walls end.
    /// </summary>
    private static SharpGLTF.Schema2.Mesh Triangle(ModelRoot model, SharpGLTF.Schema2.Material material, string name, float height)
    {
        var positions = new[] { new SysVector3(0, height, 1), new SysVector3(1, height, 1), new SysVector3(0, height + 1, 1) };
        // Three corners of three floats make 36 tightly packed bytes; the accessor's format and
        // count must match this layout.
        var positionView = model.UseBufferView(MemoryMarshal.AsBytes(positions.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var positionAccessor = model.CreateAccessor(name + " positions");
        positionAccessor.SetVertexData(positionView, 0, positions.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3));
        var indices = new uint[] { 0, 1, 2 };
        var indexView = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor(name + " indices");
        // The index type must match the uint array above: three indices of four bytes each.
        indexAccessor.SetIndexData(indexView, 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        var mesh = model.CreateMesh(name);
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", positionAccessor);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
        return mesh;
    }

    /// <summary>
    /// Fills the picture with one opaque colour and replaces a file already at the path; the folder
    /// must exist beforehand.
    /// </summary>
    public static void WritePicture(string path, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 120, 80));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
