using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Physics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Spheres;

/// <summary>The focus ray along the line of sight: which object the camera looks at in this frame.</summary>
public sealed class FocusOn : Component
{
    public const string FocusedSuffix = " is focused.";

    /// <summary>The object the ray meets in the current frame; an object of a scene that was left counts as none.</summary>
    private static readonly PerEngine<SceneObject?> Focused = new(() => null);
    [SuppressMessage("Style", "IDE1006", Justification = "The tour's scenes and scripts know it by this lowerCamel name.")]
    public static SceneObject? focusedObject { get => Focused.Value; set => Focused.Value = value; }

    public bool debug;
    public RaycastHit hitObject;

    protected override void OnUpdate()
    {
        if (Physics.Raycast(Transform.Position, Transform.Forward, out var hit))
        {
            hitObject = hit;
            if (hit.SceneObject == focusedObject) return;
            focusedObject = hit.SceneObject;
            if (debug) Engine.Log.Write(hit.SceneObject.Name + FocusedSuffix);
        }
        else
        {
            focusedObject = null;
        }
    }

    /// <summary>The class-wide field would otherwise hold the looked-at object, and with it the scene it was part of, until
    /// the next panorama is opened.</summary>
    protected override void OnDestroyed()
    {
        if (focusedObject is { } focused && focused.IsDestroyed) focusedObject = null;
    }
}
