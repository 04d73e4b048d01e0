using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>A point of interest of the square in one period: what a marker points at and a picture shows.</summary>
/// <param name="Key">Stable identifier, also the key of its texts.</param>
/// <param name="Focus">The point a marker sits on and a picture aims at.</param>
/// <param name="Size">Rough extent in metres, used to frame pictures of it.</param>
internal sealed record Landmark(string Key, Vector3 Focus, float Size);
