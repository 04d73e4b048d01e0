using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>The window grid of a house front, shared by the ray tracer's wall pattern and the glb's window panes.</summary>
internal sealed class Facade
{
    public float FloorHeight { get; init; } = 3.2f;
    public int Floors { get; init; } = 3;
    public float WindowWidth { get; init; } = 1.1f;
    public float WindowHeight { get; init; } = 1.7f;
    /// <summary>Target distance between window axes; the real bay width divides the front evenly.</summary>
    public float Bay { get; init; } = 2.8f;
    public bool ShopFront { get; init; }
    public Vector3 ShopColour { get; init; } = new(0.45f, 0.12f, 0.1f);
    public Vector3? Shutters { get; init; }
    public bool HalfTimbered { get; init; }
    public bool Glazed { get; init; }

    public int BayCount(float width) => Math.Max(1, (int)MathF.Round(width / Bay));
}
