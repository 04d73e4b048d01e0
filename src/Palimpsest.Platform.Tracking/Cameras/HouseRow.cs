using System.Numerics;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>One side of the virtual square: a row of narrow town houses, each with its own width, height, plaster colour
/// and windows, drawn as a pattern over the façade's flat plane.</summary>
internal sealed class HouseRow
{
    private static readonly Vector3[] Plasters =
    [
        new(0.86f, 0.76f, 0.58f), new(0.80f, 0.60f, 0.50f), new(0.90f, 0.86f, 0.76f), new(0.70f, 0.72f, 0.66f),
        new(0.88f, 0.70f, 0.45f), new(0.72f, 0.52f, 0.44f), new(0.78f, 0.80f, 0.82f),
    ];

    private static readonly Vector3[] Shutters =
    [
        new(0.25f, 0.42f, 0.30f), new(0.30f, 0.40f, 0.55f), new(0.55f, 0.25f, 0.20f), new(0.50f, 0.48f, 0.42f),
    ];

    private const float GroundFloor = 3.4f;
    private const float Storey = 2.9f;

    private readonly List<House> houses = [];
    private readonly float light;

    private HouseRow(int side)
    {
        // each front is lit a little differently, so the square's corners read
        light = side switch { 0 => 1.0f, 1 => 0.92f, 2 => 0.78f, _ => 0.86f };
        var length = 2 * VirtualSquare.HalfSize;
        float start = 0;
        for (var k = 0; start < length; k++)
        {
            var width = MathF.Min(4f + 3.5f * Hash.Unit(side, k, 1), length - start);
            var storeys = 2 + (int)(Hash.Unit(side, k, 2) * 3);
            houses.Add(new House(start, width, GroundFloor + storeys * Storey + 0.6f, Plasters[(int)(Hash.Unit(side, k, 3) * Plasters.Length)],
                Shutters[(int)(Hash.Unit(side, k, 4) * Shutters.Length)], Math.Max(1, (int)MathF.Round(width / 2.2f)), Hash.Unit(side, k, 5) < 0.6f));
            start += width;
        }
    }

    public static HouseRow For(int side) => new(side);

    /// <summary>The colour at <paramref name="along"/> metres from the front's left end and <paramref name="y"/> metres up;
    /// null above the roofs.</summary>
    public Vector3? Shade(float along, float y)
    {
        var house = houses[^1];
        foreach (var h in houses)
            if (along < h.Start + h.Width) { house = h; break; }
        if (y > house.Roof) return null;
        var x = along - house.Start;
        var grain = 0.94f + 0.06f * Hash.Unit((int)(along * 40), (int)(y * 40), 9);
        var colour = Front(house, x, y) * grain;
        // the dark line between two houses
        if (x < 0.06f) colour *= 0.6f;
        return colour * light;
    }

    private static Vector3 Front(House h, float x, float y)
    {
        if (y > h.Roof - 0.45f) return h.Plaster * 0.7f;                       // cornice
        if (y < 0.35f) return new Vector3(0.55f, 0.53f, 0.50f);                // stone plinth
        var bay = h.Width / h.Bays;
        var index = Math.Min((int)(x / bay), h.Bays - 1);
        var bx = x - index * bay - bay / 2;                                     // from the bay's middle
        if (y < GroundFloor)
        {
            if (index == h.Bays / 2 && MathF.Abs(bx) < 0.6f && y < 2.5f)       // the door
                return MathF.Abs(bx) > 0.52f || y > 2.42f ? new Vector3(0.85f, 0.82f, 0.75f) : new Vector3(0.32f, 0.20f, 0.12f);
            if (MathF.Abs(bx) < 0.7f && y is > 0.9f and < 2.5f) return Window(bx / 0.7f, (y - 0.9f) / 1.6f, h.Shutter);
            return y > GroundFloor - 0.2f ? h.Plaster * 0.85f : h.Plaster;      // band over the ground floor
        }
        var storeyY = (y - GroundFloor) % Storey;
        if (storeyY < 0.12f) return h.Plaster * 0.88f;                          // string course
        var wy = (storeyY - 0.75f) / 1.5f;
        if (MathF.Abs(bx) < 0.48f && wy is >= 0 and < 1) return Window(bx / 0.48f, wy, h.Shutter);
        if (h.HasShutters && MathF.Abs(bx) is >= 0.5f and < 0.95f && wy is >= 0 and < 1)
            return (MathF.Abs(bx) * 20 % 1 < 0.25f ? 0.75f : 1f) * h.Shutter;  // slatted shutters
        if (MathF.Abs(bx) < 0.6f && wy is > -0.09f and < 0) return new Vector3(0.9f, 0.88f, 0.82f);  // sill
        return h.Plaster;
    }

    // u across (-1..1) and v up (0..1) the window opening
    private static Vector3 Window(float u, float v, Vector3 shutter)
    {
        if (MathF.Abs(u) > 0.86f || v < 0.06f || v > 0.94f || MathF.Abs(u) < 0.06f || MathF.Abs(v - 0.62f) < 0.03f)
            return new Vector3(0.92f, 0.90f, 0.85f);                            // frame and glazing bars
        var sheen = 0.16f + 0.22f * MathF.Max(0, 1 - MathF.Abs(u + v - 0.9f) * 2.5f);
        return new Vector3(sheen * 0.8f, sheen * 0.9f, sheen * 1.1f) + shutter * 0.05f;
    }

    private sealed record House(float Start, float Width, float Roof, Vector3 Plaster, Vector3 Shutter, int Bays, bool HasShutters);
}

/// <summary>Deterministic pseudo-random numbers from integer coordinates.</summary>
internal static class Hash
{
    /// <summary>A number in [0, 1) that depends only on its arguments.</summary>
    public static float Unit(int a, int b, int salt)
    {
        var h = unchecked((uint)a * 0x9E3779B1u ^ (uint)b * 0x85EBCA77u ^ (uint)salt * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h >> 8) / 16777216f;
    }
}
