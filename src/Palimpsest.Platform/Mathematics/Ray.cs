using System.Globalization;

namespace Palimpsest.Platform.Mathematics;

/// <summary>A half-line from an origin along a unit direction, as raycasts take it.</summary>
public struct Ray
{
    private Vector3 direction;

    public Vector3 Origin;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = direction.Normalized;
    }

    /// <summary>The direction, always stored normalised (zero stays zero).</summary>
    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = value.Normalized;
    }

    /// <summary>The point at the given distance along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Origin: {0}, Dir: {1}", Origin, direction);
}
