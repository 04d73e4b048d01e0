using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>The procedural square in one period: every solid, the landmarks, and the light and ground settings.</summary>
internal sealed class SquareScene
{
    public required Period Period { get; init; }
    public required IReadOnlyList<Solid> Solids { get; init; }
    public required IReadOnlyList<Landmark> Landmarks { get; init; }
    /// <summary>Unit vector towards the sun.</summary>
    public required Vector3 Sun { get; init; }
    /// <summary>Facades that get window panes in the 3D model, each with the solid it belongs to.</summary>
    public required IReadOnlyList<Solid> Houses { get; init; }

    public Landmark? Find(string key) => Landmarks.FirstOrDefault(l => l.Key == key);
}
