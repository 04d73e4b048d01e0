using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Physics;

/// <summary>A ball around a local centre; its radius grows with the largest of the object's world scale factors.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; } = Vector3.Zero;

    public float Radius { get; set; } = 0.5f;

    internal override bool Intersect(in Ray ray, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var scale = Transform.LossyScale;
        var radius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var center = Transform.TransformPoint(Center);
        var toCenter = center - ray.Origin;
        var squaredRadius = radius * radius;
        if (toCenter.SqrMagnitude <= squaredRadius) return false;

        var along = Vector3.Dot(toCenter, ray.Direction);
        if (along < 0f) return false;
        var squaredMiss = toCenter.SqrMagnitude - along * along;
        if (squaredMiss > squaredRadius) return false;

        distance = along - MathF.Sqrt(squaredRadius - squaredMiss);
        normal = (ray.GetPoint(distance) - center).Normalized;
        return true;
    }
}
