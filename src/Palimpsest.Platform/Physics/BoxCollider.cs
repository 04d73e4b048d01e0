/*
 * Finds where a world ray enters a box by carrying the ray into local space, where the faces line
 * up with the axes. Each axis narrows the interval from enter to exit, and the ray misses once
 * that interval is empty. The axis that last raised enter names the face hit, whose normal
 * WorldNormal carries back to world space.
 */
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Physics;

/// <summary>A box in its object's local space, turned and stretched with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box centre in local space.</summary>
    public Vector3 Center { get; set; } = Vector3.Zero;

    /// <summary>The full edge lengths in local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var worldToLocal = Transform.LocalToWorldMatrix.Inverse;
        // The local direction is not normalised, so the ray parameter stays the world distance.
        var origin = worldToLocal.MultiplyPoint3x4(ray.Origin) - Center;
        var direction = worldToLocal.MultiplyVector(ray.Direction);
        // The absolute value makes a negative edge length act like its positive counterpart and
        // keeps -h at or below h.
        var half = new Vector3(MathF.Abs(Size.X) / 2f, MathF.Abs(Size.Y) / 2f, MathF.Abs(Size.Z) / 2f);

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Component(origin, axis);
            var d = Component(direction, axis);
            var h = Component(half, axis);
            if (MathF.Abs(d) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so only an origin
                // between them can still hit.
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f;
            // A ray heading down the axis meets the +h face first: o = 5, d = -1, h = 0.5 gives
            // 5.5 and 4.5, swapped so that enter is 4.5 and the normal positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > enter) { enter = t1; enterAxis = axis; enterSign = sign; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        // A negative enter means the ray starts inside the box or has it behind.
        if (enterAxis < 0 || enter < 0f || float.IsNaN(enter)) return false;

        distance = enter;
        var localNormal = enterAxis switch
        {
            0 => new Vector3(enterSign, 0f, 0f),
            1 => new Vector3(0f, enterSign, 0f),
            _ => new Vector3(0f, 0f, enterSign),
        };
        normal = WorldNormal(worldToLocal, localNormal);
        return true;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
