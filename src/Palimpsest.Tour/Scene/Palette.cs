using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>The colours of the square: plasters, roofs, stone, paints; one place so the periods stay coherent.</summary>
internal static class Palette
{
    public static readonly Vector3[] Plaster =
    [
        new(0.86f, 0.80f, 0.66f), new(0.82f, 0.64f, 0.40f), new(0.84f, 0.67f, 0.60f), new(0.68f, 0.72f, 0.74f),
        new(0.78f, 0.72f, 0.56f), new(0.90f, 0.87f, 0.80f), new(0.60f, 0.34f, 0.26f), new(0.74f, 0.78f, 0.66f),
        new(0.88f, 0.74f, 0.52f), new(0.70f, 0.56f, 0.48f),
    ];

    public static readonly Vector3[] Shutters =
    [
        new(0.20f, 0.36f, 0.26f), new(0.30f, 0.42f, 0.55f), new(0.55f, 0.55f, 0.52f), new(0.45f, 0.22f, 0.16f), new(0.62f, 0.66f, 0.60f),
    ];

    public static readonly Vector3[] Shops =
    [
        new(0.50f, 0.10f, 0.10f), new(0.12f, 0.24f, 0.40f), new(0.14f, 0.30f, 0.20f), new(0.20f, 0.20f, 0.22f), new(0.62f, 0.42f, 0.12f),
    ];

    public static readonly Vector3[] Fabrics =
    [
        new(0.72f, 0.16f, 0.14f), new(0.16f, 0.40f, 0.30f), new(0.90f, 0.80f, 0.40f), new(0.22f, 0.34f, 0.62f), new(0.88f, 0.86f, 0.80f),
    ];

    public static readonly Vector3[] Cars =
    [
        new(0.62f, 0.06f, 0.05f), new(0.10f, 0.20f, 0.45f), new(0.85f, 0.85f, 0.84f), new(0.35f, 0.36f, 0.38f),
        new(0.06f, 0.06f, 0.07f), new(0.80f, 0.62f, 0.10f), new(0.30f, 0.45f, 0.55f),
    ];

    public static readonly Vector3 Tile = new(0.58f, 0.28f, 0.18f);
    public static readonly Vector3 OldTile = new(0.50f, 0.30f, 0.22f);
    public static readonly Vector3 Slate = new(0.30f, 0.33f, 0.38f);
    public static readonly Vector3 Zinc = new(0.52f, 0.55f, 0.58f);
    public static readonly Vector3 Timber = new(0.24f, 0.16f, 0.11f);
    public static readonly Vector3 Limewash = new(0.90f, 0.87f, 0.78f);
    public static readonly Vector3 OldStone = new(0.70f, 0.65f, 0.56f);
    public static readonly Vector3 CleanStone = new(0.80f, 0.76f, 0.67f);
    public static readonly Vector3 Iron = new(0.12f, 0.14f, 0.13f);
    public static readonly Vector3 Bronze = new(0.28f, 0.42f, 0.36f);
    public static readonly Vector3 Water = new(0.20f, 0.34f, 0.40f);
    public static readonly Vector3 Leaves = new(0.22f, 0.36f, 0.14f);
    public static readonly Vector3 Bark = new(0.35f, 0.30f, 0.24f);
    public static readonly Vector3 Oak = new(0.42f, 0.28f, 0.16f);
}
