using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using SharpGLTF.Schema2;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Mesh = Palimpsest.Platform.Rendering.Mesh;
using Material = Palimpsest.Platform.Rendering.Material;
using Texture = Palimpsest.Platform.Rendering.Texture;

namespace Palimpsest.Platform.Assets;

/// <summary>Turns a glTF binary file into templates: names, transforms, meshes, materials and textures.</summary>
/// <remarks>glTF is right-handed and ours is left-handed: x is mirrored on every position, rotation and normal, and triangle
/// winding is reversed. The asset's front (+z in glTF) stays our forward (+z), as the usual importers do it.</remarks>
internal static class GltfPackageReader
{
    public static ModelPackage Read(string path)
    {
        ModelRoot model;
        try
        {
            model = ModelRoot.Load(path, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception e)
        {
            throw new PackageException($"{path} is not a valid 3D package: {e.Message}", e);
        }

        var owned = new List<Asset>();
        var meshes = new Dictionary<GltfMesh, List<(Mesh Mesh, Material Material)>>();
        var textures = new Dictionary<SharpGLTF.Schema2.Image, Texture>();
        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var roots = model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent is null);
        foreach (var node in roots)
        {
            var template = SceneObject.CreateTemplate(node.Name ?? "Node");
            Fill(template, node, owned, meshes, textures);
            templates.TryAdd(template.Name, template);
        }
        return new ModelPackage(path, templates, owned);
    }

    private static void Fill(SceneObject target, Node node, List<Asset> owned,
        Dictionary<GltfMesh, List<(Mesh, Material)>> meshes, Dictionary<SharpGLTF.Schema2.Image, Texture> textures)
    {
        var local = node.LocalTransform;
        var t = local.Translation;
        var r = local.Rotation;
        var s = local.Scale;
        target.Transform.LocalPosition = new Vector3(-t.X, t.Y, t.Z);
        target.Transform.LocalRotation = new Quaternion(r.X, -r.Y, -r.Z, r.W);
        target.Transform.LocalScale = new Vector3(s.X, s.Y, s.Z);

        if (node.Mesh is { } gltfMesh)
        {
            if (!meshes.TryGetValue(gltfMesh, out var parts))
            {
                parts = gltfMesh.Primitives.Select(p => ReadPrimitive(p, gltfMesh.Name, owned, textures)).ToList();
                meshes[gltfMesh] = parts;
            }
            if (parts.Count == 1) AddRenderer(target, parts[0]);
            else
                for (var i = 0; i < parts.Count; i++)
                    AddRenderer(SceneObject.CreateTemplate($"{target.Name}_{i}", target), parts[i]);
        }

        foreach (var child in node.VisualChildren)
            Fill(SceneObject.CreateTemplate(child.Name ?? "Node", target), child, owned, meshes, textures);
    }

    private static void AddRenderer(SceneObject target, (Mesh Mesh, Material Material) part)
    {
        target.AddComponent<MeshFilter>().Mesh = part.Mesh;
        target.AddComponent<MeshRenderer>().SharedMaterial = part.Material;
    }

    private static (Mesh, Material) ReadPrimitive(MeshPrimitive primitive, string? meshName, List<Asset> owned,
        Dictionary<SharpGLTF.Schema2.Image, Texture> textures)
    {
        var positions = primitive.GetVertexAccessor("POSITION")?.AsVector3Array()
            ?? throw new PackageException($"the mesh {meshName} has no positions");
        var mesh = new Mesh(meshName ?? "Mesh");
        owned.Add(mesh);

        var vertices = new Vector3[positions.Count];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = new Vector3(-positions[i].X, positions[i].Y, positions[i].Z);

        var indices = primitive.GetIndices()?.Select(i => (int)i).ToArray() ?? Enumerable.Range(0, vertices.Length).ToArray();
        for (var i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);

        mesh.Vertices = vertices;
        mesh.Triangles = indices;
        if (primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array() is { } uvs)
            mesh.Uv = uvs.Select(uv => new Vector2(uv.X, uv.Y)).ToArray();
        if (primitive.GetVertexAccessor("COLOR_0") is { } colorAccessor)
            mesh.Colors = colorAccessor.AsColorArray().Select(c => new Color(c.X, c.Y, c.Z, c.W)).ToArray();
        if (primitive.GetVertexAccessor("NORMAL")?.AsVector3Array() is { } normals)
            mesh.Normals = normals.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray();
        else
            mesh.RecalculateNormals();

        var material = new Material(Material.Standard, primitive.Material?.Name ?? "Material");
        owned.Add(material);
        material.Color = Color.White;
        if (primitive.Material?.FindChannel("BaseColor") is { } channel)
        {
            var c = channel.Color;
            material.Color = new Color(c.X, c.Y, c.Z, c.W);
            if (channel.Texture?.PrimaryImage is { } image) material.MainTexture = TextureOf(image, owned, textures);
        }
        return (mesh, material);
    }

    private static Texture? TextureOf(SharpGLTF.Schema2.Image image, List<Asset> owned, Dictionary<SharpGLTF.Schema2.Image, Texture> textures)
    {
        if (textures.TryGetValue(image, out var existing)) return existing;
        var texture = new Texture(1, 1, image.Name ?? "Texture");
        if (!texture.LoadImage(image.Content.Content.Span))
        {
            texture.Destroy();
            return null;
        }
        owned.Add(texture);
        textures[image] = texture;
        return texture;
    }
}
