using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>Builds the two 3D templates of a panorama: the sphere seen from its centre and the marker placed inside it.</summary>
/// <remarks>The sphere's radius is 5 so that the manifest's markers, about 4.5 from the centre, stand just in front of the
/// picture. The marker is a flat disc in its own x–z plane facing its local up, which the marker turns to the camera; it
/// is cloned at a scale of 0.1, so its 3.2 units make about a third of a unit, some 4° across at 4.5.</remarks>
public static class SphereTemplates
{
    public const string SphereName = "Sphere";
    public const string MarkerName = "SphereMarker";
    public const float SphereRadius = 5f;
    public const float DiscSize = 3.2f;

    public static SceneObject BuildSphere()
    {
        var root = SceneObject.CreateTemplate(SphereName);
        root.AddComponent<MeshFilter>().Mesh = Mesh.CreateInsideSphere(96, 48, SphereRadius);
        root.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Sphere") { Color = Palette.Backdrop };
        return root;
    }

    public static SceneObject BuildMarker()
    {
        var root = SceneObject.CreateTemplate(MarkerName);
        root.AddComponent<SphereMarker>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(DiscSize * 1.2f, 0.6f, DiscSize * 1.2f);

        var disc = Mesh.CreateSphere(48, 8, 0.5f);
        var active = new SceneObject("Active", root);
        Part("Ring", active, disc, DiscSize * 1.25f, 0.02f, Palette.Cream);
        Part("Disc", active, disc, DiscSize * 1.1f, 0.06f, Palette.Ochre);
        Part("Dot", active, disc, DiscSize * 0.45f, 0.1f, Palette.Ink);
        var inactive = new SceneObject("Inactive", root);
        Part("Ring", inactive, disc, DiscSize, 0.02f, Palette.Cream);
        Part("Disc", inactive, disc, DiscSize * 0.82f, 0.06f, Palette.Clay);
        Part("Dot", inactive, disc, DiscSize * 0.3f, 0.1f, Palette.Cream);
        return root;
    }

    /// <summary>A flat disc lifted towards the camera by <paramref name="lift"/>, so that the parts stack without fighting.</summary>
    private static void Part(string name, SceneObject parent, Mesh mesh, float size, float lift, Color color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        part.Transform.LocalScale = new Vector3(size, 0.01f, size);
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Marker " + name) { Color = color };
    }
}
