using SharpGLTF.Schema2;

namespace Palimpsest.Pack.Authoring;

/// <summary>What a visit's model offers the app: whether it has the top-level node the visit asks for, and how many marker
/// points that node holds.</summary>
public static class ModelFile
{
    public const string MarkerName = "Marker";

    /// <summary>How many direct children named "Marker" the first top-level node of that name has, or why there is none.</summary>
    public static (int Markers, string? Problem) CountMarkers(byte[] bytes, string title)
    {
        if (Palimpsest.Platform.Assets.GltfShape.Problem(bytes) is { } shape)
            return (0, $"the model cannot be read safely: {shape}");
        ModelRoot model;
        try
        {
            // Parsed from its bytes alone: the pack carries the .glb only, so a model that needs files beside it is refused.
            model = ModelRoot.ParseGLB(bytes, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.TryFix });
        }
        catch (Exception e)
        {
            return (0, $"the file is no self-contained glTF binary (.glb) the app can read: {e.Message}");
        }
        var roots = (model.DefaultScene?.VisualChildren ?? model.LogicalNodes.Where(n => n.VisualParent is null)).ToList();
        var node = roots.FirstOrDefault(n => n.Name == title);
        if (node is null)
        {
            var names = roots.Count == 0 ? "none" : string.Join(", ", roots.Select(n => $"\"{n.Name}\""));
            return (0, $"the model has no top-level node named \"{title}\" (its top-level nodes: {names})");
        }
        return (node.VisualChildren.Count(c => c.Name == MarkerName), null);
    }
}
