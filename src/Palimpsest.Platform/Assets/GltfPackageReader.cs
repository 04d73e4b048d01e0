using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Material = Palimpsest.Platform.Rendering.Material;
using Mesh = Palimpsest.Platform.Rendering.Mesh;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Assets;

/// <summary>Turns a glTF binary file into templates: names, transforms, meshes, materials and textures.</summary>
/// <remarks>glTF is right-handed and ours is left-handed: x is mirrored on every position, rotation and normal, and triangle
/// winding is reversed. The asset's front (+z in glTF) stays our forward (+z), as the usual importers do it.
/// <see cref="Parse"/> touches no engine object and may run on any thread; <see cref="Build"/> makes the engine objects and
/// runs on the main thread.</remarks>
internal static class GltfPackageReader
{
    public static ModelPackage Read(string path) => Build(path, Parse(path));

    /// <summary>Reads the file and decodes its pictures; throws <see cref="PackageException"/> when it is no valid package.</summary>
    public static GltfPackageData Parse(string path)
    {
        try
        {
            // read once, looked at, then parsed from the same bytes (the file may be a stream that gives its bytes only once);
            // files it names beside it are read from its folder
            var bytes = File.ReadAllBytes(path);
            if (GltfShape.Problem(bytes) is { } problem) throw new PackageException($"{path} is not a valid 3D package: {problem}");
            var folder = new DirectoryInfo(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var context = ReadContext.CreateFromDirectory(folder)
                .WithSettingsFrom(new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
            using var stream = new MemoryStream(bytes, writable: false);
            return Read(context.ReadSchema2(stream));
        }
        catch (PackageException)
        {
            throw;
        }
        catch (Exception e)
        {
            // the library also refuses an accessor of the wrong kind only once its values are asked for
            throw new PackageException($"{path} is not a valid 3D package: {e.Message}", e);
        }
    }

    private static GltfPackageData Read(ModelRoot model)
    {
        var meshes = new List<IReadOnlyList<GltfPartData>>();
        var meshIndex = new Dictionary<GltfMesh, int>();
        var images = new List<GltfImageData>();
        var imageIndex = new Dictionary<SharpGLTF.Schema2.Image, int>();
        var roots = model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent is null);
        var nodes = roots.Select(node => ReadNode(node, meshes, meshIndex, images, imageIndex)).ToList();
        return new GltfPackageData(nodes, meshes, images);
    }

    /// <summary>Makes the templates and the meshes, materials and textures they share, all owned by the package.</summary>
    public static ModelPackage Build(string path, GltfPackageData data)
    {
        var owned = new List<Asset>();
        var textures = new Texture?[data.Images.Count];
        for (var i = 0; i < textures.Length; i++)
        {
            if (data.Images[i].Pixels is not { } pixels) continue;
            var texture = new Texture(1, 1, data.Images[i].Name);
            texture.SetImage(pixels.Width, pixels.Height, pixels.Pixels);
            owned.Add(texture);
            textures[i] = texture;
        }
        var meshes = data.Meshes.Select(parts => parts.Select(part => BuildPart(part, owned, textures)).ToList()).ToList();
        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var node in data.Roots)
        {
            var template = SceneObject.CreateTemplate(node.Name);
            Fill(template, node, meshes);
            templates.TryAdd(template.Name, template);
        }
        return new ModelPackage(path, templates, owned);
    }

    private static GltfNodeData ReadNode(Node node, List<IReadOnlyList<GltfPartData>> meshes, Dictionary<GltfMesh, int> meshIndex,
        List<GltfImageData> images, Dictionary<SharpGLTF.Schema2.Image, int> imageIndex)
    {
        var local = node.LocalTransform;
        var t = local.Translation;
        var r = local.Rotation;
        var s = local.Scale;
        var mesh = -1;
        if (node.Mesh is { } gltfMesh && !meshIndex.TryGetValue(gltfMesh, out mesh))
        {
            var parts = gltfMesh.Primitives.Select(p => ReadPrimitive(p, gltfMesh.Name, images, imageIndex)).ToList();
            mesh = meshes.Count;
            meshes.Add(parts);
            meshIndex[gltfMesh] = mesh;
        }
        var children = node.VisualChildren.Select(child => ReadNode(child, meshes, meshIndex, images, imageIndex)).ToList();
        return new GltfNodeData(node.Name ?? "Node", new Vector3(-t.X, t.Y, t.Z), new Quaternion(r.X, -r.Y, -r.Z, r.W),
            new Vector3(s.X, s.Y, s.Z), mesh, children);
    }

    private static void Fill(SceneObject target, GltfNodeData node, List<List<(Mesh, Material)>> meshes)
    {
        target.Transform.LocalPosition = node.Position;
        target.Transform.LocalRotation = node.Rotation;
        target.Transform.LocalScale = node.Scale;

        if (node.Mesh >= 0)
        {
            var parts = meshes[node.Mesh];
            if (parts.Count == 1) AddRenderer(target, parts[0]);
            else
                for (var i = 0; i < parts.Count; i++)
                    AddRenderer(SceneObject.CreateTemplate($"{target.Name}_{i}", target), parts[i]);
        }

        foreach (var child in node.Children)
            Fill(SceneObject.CreateTemplate(child.Name, target), child, meshes);
    }

    private static void AddRenderer(SceneObject target, (Mesh Mesh, Material Material) part)
    {
        target.AddComponent<MeshFilter>().Mesh = part.Mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = part.Material;
    }

    private static GltfPartData ReadPrimitive(MeshPrimitive primitive, string? meshName, List<GltfImageData> images,
        Dictionary<SharpGLTF.Schema2.Image, int> imageIndex)
    {
        var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new PackageException($"the mesh {meshName} has no positions");

        var vertices = new Vector3[positions.Count];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(-positions[i].X, positions[i].Y, positions[i].Z);

        var indices = primitive.GetIndices()?.Select(i => (int)i).ToArray() ?? Enumerable.Range(0, vertices.Length).ToArray();
        for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);

        var uv = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() is { } uvs
            ? uvs.Select(c => new Vector2(c.X, c.Y)).ToArray()
            : null;
        var colors = primitive.GetVertexAccessor("COLOR_0") is { } colorAccessor
            ? colorAccessor.AsColorArray().Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray()
            : null;
        var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } read
            ? read.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray()
            : Mesh.SmoothNormals(vertices, indices);

        var color = Color.White;
        var image = -1;
        if (primitive.Material?.FindChannel("BaseColor") is { } channel)
        {
            var c = channel.Color;
            color = new Color(c.X, c.Y, c.Z, c.W);
            if (channel.Texture?.PrimaryImage is { } picture) image = ImageOf(picture, images, imageIndex);
        }
        return new GltfPartData(meshName ?? "Mesh", vertices, indices, uv, colors, normals, primitive.Material?.Name ?? "Material", color, image);
    }

    private static (Mesh, Material) BuildPart(GltfPartData part, List<Asset> owned, Texture?[] textures)
    {
        var mesh = new Mesh(part.MeshName);
        owned.Add(mesh);
        mesh.Vertices = part.Vertices;
        mesh.Triangles = part.Triangles;
        if (part.Uv is { } uv) mesh.Uv = uv;
        if (part.Colors is { } colors) mesh.Colors = colors;
        mesh.Normals = part.Normals;

        var material = new Material(Material.Standard, part.MaterialName);
        owned.Add(material);
        material.Color = part.Color;
        if (part.Image >= 0) material.MainTexture = textures[part.Image];
        return (mesh, material);
    }

    private static int ImageOf(SharpGLTF.Schema2.Image image, List<GltfImageData> images, Dictionary<SharpGLTF.Schema2.Image, int> imageIndex)
    {
        if (imageIndex.TryGetValue(image, out var existing)) return existing;
        var decoded = ImageDecoder.DecodeRgba(image.Content.Content.Span);
        var index = images.Count;
        images.Add(new GltfImageData(image.Name ?? "Texture", decoded is { } d ? new DecodedImage(d.Width, d.Height, d.Pixels) : null));
        imageIndex[image] = index;
        return index;
    }
}
