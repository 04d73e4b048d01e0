using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Assets;

/// <summary>A glTF binary read into plain arrays and decoded pictures, with no engine object made yet, so that the reading
/// can run on a worker thread and only the building of templates stays on the main thread.</summary>
internal sealed record GltfPackageData(IReadOnlyList<GltfNodeData> Roots, IReadOnlyList<IReadOnlyList<GltfPartData>> Meshes,
    IReadOnlyList<GltfImageData> Images);

/// <summary>One node in the engine's left-handed frame; <see cref="Mesh"/> indexes <see cref="GltfPackageData.Meshes"/>, −1 for none.</summary>
internal sealed record GltfNodeData(string Name, Vector3 Position, Quaternion Rotation, Vector3 Scale, int Mesh, IReadOnlyList<GltfNodeData> Children);

/// <summary>One primitive: its mesh arrays and its material; <see cref="Image"/> indexes <see cref="GltfPackageData.Images"/>, −1 for none.</summary>
internal sealed record GltfPartData(string MeshName, Vector3[] Vertices, int[] Triangles, Vector2[]? Uv, Color[]? Colors, Vector3[] Normals,
    string MaterialName, Color Color, int Image);

/// <summary>A picture of the package, decoded; null pixels when it was no picture the decoder reads.</summary>
internal sealed record GltfImageData(string Name, DecodedImage? Pixels);
