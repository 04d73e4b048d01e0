using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Ar;

/// <summary>Builds the marker that stands over a target: an outline around the printed picture and a medallion held out of
/// its face towards the viewer, with one collider over the whole picture for presses.</summary>
/// <remarks>Units are the target's width (its object is scaled to it); the target's face is the plane z = 0 and the viewer
/// is on the −z side.</remarks>
public static class ArMarkerLook
{
    public const float MedallionDepth = -0.22f;
    public const float OutlineWidth = 0.035f;

    public static VuforiaMarker Build(SceneObject target, string groupId, Mesh cube, Mesh sphere)
    {
        var marker = new SceneObject(TargetPlacer.MarkerName, target);
        var collider = marker.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0f, MedallionDepth / 2f);
        collider.Size = new Vector3(1f, 1f, -MedallionDepth + 0.1f);

        var frame = new SceneObject(TargetPlacer.FrameName, marker);
        var edge = OutlineWidth;
        Part("Top", frame, cube, new Vector3(0f, 0.5f, 0f), new Vector3(1f + edge, edge, edge), Palette.Ochre);
        Part("Bottom", frame, cube, new Vector3(0f, -0.5f, 0f), new Vector3(1f + edge, edge, edge), Palette.Ochre);
        Part("Left", frame, cube, new Vector3(-0.5f, 0f, 0f), new Vector3(edge, 1f + edge, edge), Palette.Ochre);
        Part("Right", frame, cube, new Vector3(0.5f, 0f, 0f), new Vector3(edge, 1f + edge, edge), Palette.Ochre);

        var medallion = new SceneObject("Medallion", marker);
        Part("Stem", medallion, cube, new Vector3(0f, 0f, MedallionDepth / 2f), new Vector3(0.04f, 0.04f, -MedallionDepth), Palette.Ink);
        Part("Rim", medallion, sphere, new Vector3(0f, 0f, MedallionDepth), new Vector3(0.5f, 0.5f, 0.08f), Palette.Cream);
        Part("Face", medallion, sphere, new Vector3(0f, 0f, MedallionDepth - 0.015f), new Vector3(0.42f, 0.42f, 0.07f), Palette.Clay);
        Part("Dot", medallion, sphere, new Vector3(0f, 0f, MedallionDepth - 0.05f), new Vector3(0.16f, 0.16f, 0.04f), Palette.Cream);

        var component = marker.AddComponent<VuforiaMarker>();
        component.sphereGroupID = groupId;
        return component;
    }

    private static void Part(string name, SceneObject parent, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Standard, "AR marker " + name) { Color = color };
    }
}
