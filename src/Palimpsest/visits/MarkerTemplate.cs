using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>Builds the "VisitMarker" template: a pin standing upright on its marker point, a disc on a stem, terracotta when
/// idle ("Inactive") and a larger ochre disc when its panel is open ("Active"), with one collider on the root for taps.</summary>
/// <remarks>The marker is cloned at a scale of 0.008, so its units are 8 mm: the pin stands about 12 m tall over the
/// square, which keeps it readable when the whole square is in view.</remarks>
public static class MarkerTemplate
{
    public const string Name = "VisitMarker";
    public const float StemHeight = 1300f;
    public const float HeadHeight = 1520f;

    /// <summary>The centre of the pin's disc in the marker's own units: where a pointer or a focus frame aims.</summary>
    public static readonly Vector3 HeadCentre = new(0f, HeadHeight, 0f);

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(Name);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 950f, 0f);
        collider.Size = new Vector3(960f, 2150f, 460f);

        var cube = Mesh.CreateCube();
        var sphere = Mesh.CreateSphere(32, 16, 0.5f);
        BuildLook("Active", root, cube, sphere, 1.3f, Palette.Ochre, Palette.Ink);
        BuildLook("Inactive", root, cube, sphere, 1f, Palette.Terracotta, Palette.Cream);
        return root;
    }

    private static void BuildLook(string name, SceneObject root, Mesh cube, Mesh sphere, float size, Color head, Color dot)
    {
        var look = new SceneObject(name, root);
        Part("Stem", look, cube, new Vector3(0f, StemHeight / 2f, 0f), new Vector3(70f, StemHeight, 70f), Palette.Ink);
        Part("Head", look, sphere, HeadCentre, new Vector3(700f, 700f, 220f) * size, head);
        Part("Dot", look, sphere, HeadCentre + new Vector3(0f, 0f, 110f * size), new Vector3(320f, 320f, 80f) * size, dot);
    }

    private static void Part(string name, SceneObject parent, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Standard, "Marker " + name) { Color = color };
    }
}
