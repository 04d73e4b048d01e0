using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Physics;

/// <summary>A shape that raycasts can hit, placed by its object's world transform (position, rotation and scale).</summary>
/// <remarks>A ray that starts inside a box or a sphere does not hit it, the way physics engines treat solid shapes.</remarks>
public abstract class Collider : Component
{
    /// <summary>The distance along the world ray (whose direction is a unit vector) to the first entry into the shape.</summary>
    internal abstract bool Intersect(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>The normal of a local-space plane carried into world space (by the inverse transpose).</summary>
    internal static Vector3 WorldNormal(in Matrix4x4 worldToLocal, Vector3 localNormal) => new Vector3(
        worldToLocal.M00 * localNormal.X + worldToLocal.M10 * localNormal.Y + worldToLocal.M20 * localNormal.Z,
        worldToLocal.M01 * localNormal.X + worldToLocal.M11 * localNormal.Y + worldToLocal.M21 * localNormal.Z,
        worldToLocal.M02 * localNormal.X + worldToLocal.M12 * localNormal.Y + worldToLocal.M22 * localNormal.Z).Normalized;
}
