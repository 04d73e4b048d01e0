using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Physics;

/// <summary>Where a ray met a collider; meaningful only when the raycast returned true.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, SceneObject sceneObject)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        SceneObject = sceneObject;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }

    /// <summary>The object of the collider's rigid body when there is one on it or above it, else the collider's own object.</summary>
    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;
}
