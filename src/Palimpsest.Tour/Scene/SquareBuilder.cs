using System.Numerics;

namespace Palimpsest.Tour.Scene;

/// <summary>
/// Builds the square in a given period. Coordinates are metres in the tour's left-handed frame (x east, y up,
/// z north); the square spans x ∈ [−32, 32], z ∈ [−26, 26], the church closes its north side. The layout of
/// the houses is drawn once from a fixed seed, so every period shows the same plots changing.
/// </summary>
internal static class SquareBuilder
{
    public const float HalfWidth = 32;
    public const float HalfDepth = 26;
    private const float HouseDepth = 12;

    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.30f, 0.62f, -0.78f));

    public static SquareScene Build(Period period)
    {
        var solids = new List<Solid>();
        var houses = new List<Solid>();
        var landmarks = new List<Landmark>();
        int p = (int)period;

        AddHouseRows(period, solids, houses);
        AddTownHall(period, solids, houses);
        AddChurch(period, solids);
        AddFountain(period, solids);
        AddBackdrop(period, solids);

        landmarks.Add(new Landmark("eglise", new Vector3(0, 16, 27), 30));
        landmarks.Add(new Landmark("portail", new Vector3(0, 3.2f, 27), 8));
        landmarks.Add(new Landmark("fontaine", new Vector3(0, p == 0 ? 1.2f : 2.5f, 0), p == 0 ? 5 : 9));
        landmarks.Add(new Landmark("mairie", new Vector3(32, 8, -7), 16));
        landmarks.Add(new Landmark("grand-rue", new Vector3(0, 5, -34), 14));
        landmarks.Add(new Landmark("maisons", new Vector3(-21, 7, 26), 16));

        if (period == Period.Y1780)
        {
            AddMarketHall(solids);
            AddStalls(solids);
            landmarks.Add(new Landmark("halle", new Vector3(-19, 4, -14), 16));
            landmarks.Add(new Landmark("etals", new Vector3(6, 1.4f, -6), 7));
        }
        if (period >= Period.Y1860)
        {
            AddTrees(period, solids);
            landmarks.Add(new Landmark("arbres", new Vector3(26, period == Period.Y1860 ? 3.2f : 5.5f, -4), 12));
        }
        if (period is Period.Y1860 or Period.Y1914)
        {
            AddGasLamps(solids);
            landmarks.Add(new Landmark("reverbere", new Vector3(-4.95f, 3.8f, -4.95f), 3));
        }
        if (period == Period.Y1914)
        {
            AddTram(solids);
            AddKiosk(solids);
            landmarks.Add(new Landmark("tramway", new Vector3(9, 2, -18.5f), 11));
            landmarks.Add(new Landmark("kiosque", new Vector3(20, 2.2f, -12), 5));
        }
        if (period >= Period.Y1914)
        {
            AddStatue(period, solids);
            landmarks.Add(new Landmark("statue", new Vector3(-12, 3.4f, 6), 4));
        }
        if (period == Period.Today)
        {
            AddStreetLights(solids);
            AddCars(solids);
            AddTerrace(solids);
            landmarks.Add(new Landmark("terrasse", new Vector3(-21, 1.6f, 21.5f), 12));
            landmarks.Add(new Landmark("voitures", new Vector3(-20, 1, -22.4f), 10));
            landmarks.Add(new Landmark("boutiques", new Vector3(-32, 2.2f, 15), 8));
        }

        return new SquareScene { Period = period, Solids = solids, Landmarks = landmarks, Sun = SunDirection, Houses = houses };
    }

    private enum Side { North, South, West, East }

    private static void AddHouseRows(Period period, List<Solid> solids, List<Solid> houses)
    {
        var rng = new Random(1780);
        // Each row: side, start and end along the front.
        (Side side, float from, float to)[] rows =
        [
            (Side.North, -44, -9.5f), (Side.North, 9.5f, 44),
            (Side.South, -44, -6), (Side.South, 6, 44),
            (Side.West, -26, -5), (Side.West, 5, 26),
            (Side.East, -26, -15), (Side.East, 1, 4), (Side.East, 11, 26),
        ];
        int plot = 0;
        foreach (var (side, from, to) in rows)
        {
            float a = from;
            while (a < to - 0.1f)
            {
                float w = 6 + (float)rng.NextDouble() * 5;
                if (to - (a + w) < 5) w = to - a;
                var traits = HouseTraits.Draw(rng, plot++);
                AddHouse(period, side, a, a + w, traits, solids, houses);
                a += w;
            }
        }
    }

    /// <summary>What a plot keeps across periods: its colours, how many floors it starts with and when it grows.</summary>
    private sealed record HouseTraits(int Index, int BaseFloors, bool Grows1860, bool Grows1914, int Colour, int Shutter, bool Timbered, bool Mansard, int Shop, bool Repainted, float Seed)
    {
        public static HouseTraits Draw(Random rng, int index) => new(
            index,
            2 + rng.Next(2),
            rng.NextDouble() < 0.65,
            rng.NextDouble() < 0.5,
            rng.Next(Palette.Plaster.Length),
            rng.Next(Palette.Shutters.Length),
            rng.NextDouble() < 0.45,
            rng.NextDouble() < 0.45,
            rng.Next(Palette.Shops.Length),
            rng.NextDouble() < 0.35,
            (float)rng.NextDouble());

        public int Floors(Period period)
        {
            int floors = BaseFloors;
            if (period >= Period.Y1860 && Grows1860) floors++;
            if (period >= Period.Y1914 && Grows1914) floors++;
            return floors;
        }
    }

    private static void AddHouse(Period period, Side side, float a0, float a1, HouseTraits t, List<Solid> solids, List<Solid> houses)
    {
        int floors = t.Floors(period);
        float floorHeight = period == Period.Y1780 ? 3.0f : 3.3f;
        float height = floors * floorHeight + 0.4f;
        var (min, max) = Footprint(side, a0, a1, HouseDepth);
        bool alongX = side is Side.North or Side.South;

        var colour = Palette.Plaster[(t.Colour + (t.Repainted ? RepaintShift(period) : 0)) % Palette.Plaster.Length];
        bool timbered = period == Period.Y1780 && t.Timbered;
        if (timbered) colour = Palette.Limewash;
        bool shop = period switch
        {
            Period.Y1780 => false,
            Period.Y1860 => t.Shop < 2,
            Period.Y1914 => t.Shop < 4,
            _ => true,
        };
        var facade = new Facade
        {
            FloorHeight = floorHeight,
            Floors = floors,
            WindowWidth = period == Period.Y1780 ? 0.9f : 1.1f,
            WindowHeight = period == Period.Y1780 ? 1.35f : 1.8f,
            Bay = period == Period.Y1780 ? 2.6f : 2.9f,
            ShopFront = shop,
            ShopColour = Palette.Shops[t.Shop],
            Shutters = period == Period.Today && t.Shutter > 2 ? null : Palette.Shutters[t.Shutter],
            HalfTimbered = timbered,
        };
        var wall = new Surface(SurfaceKind.Wall, colour) { Facade = facade, Seed = t.Index, Trim = timbered ? Palette.Timber : new Vector3(0.88f, 0.85f, 0.78f) };
        var house = Solid.Box(new Vector3(min.X, 0, min.Z), new Vector3(max.X, height, max.Z), wall, "Maisons");
        solids.Add(house);
        houses.Add(house);

        bool mansard = period >= Period.Y1914 && t.Mansard;
        var roofLook = period == Period.Y1780 ? Palette.OldTile : (mansard || t.Index % 3 == 0 ? Palette.Slate : Palette.Tile);
        var roofSurface = new Surface(roofLook == Palette.Slate ? SurfaceKind.Slate : SurfaceKind.Roof, roofLook) { Seed = t.Index, Trim = colour };
        var rmin = new Vector3(min.X - 0.25f, 0, min.Z - 0.25f);
        var rmax = new Vector3(max.X + 0.25f, 0, max.Z + 0.25f);
        float rise;
        if (mansard)
        {
            rise = 3.4f;
            solids.Add(Solid.Frustum(rmin, rmax, height, rise, 1.6f, roofSurface, "Toits"));
        }
        else
        {
            rise = HouseDepth * (period == Period.Y1780 ? 0.55f : 0.38f);
            solids.Add(Solid.GableRoof(rmin, rmax, height, rise, alongX, roofSurface, "Toits"));
        }

        // Chimneys sit on the ridge line and stand a little above it.
        var brick = new Surface(SurfaceKind.Plain, new Vector3(0.55f, 0.33f, 0.27f));
        int chimneys = 1 + (t.Index % 2);
        for (int c = 0; c < chimneys; c++)
        {
            float f = chimneys == 1 ? 0.3f + 0.4f * t.Seed : (c == 0 ? 0.12f : 0.88f);
            float along = a0 + (a1 - a0) * f;
            var centre = side switch
            {
                Side.North => new Vector2(along, HalfDepth + HouseDepth / 2),
                Side.South => new Vector2(along, -HalfDepth - HouseDepth / 2),
                Side.West => new Vector2(-HalfWidth - HouseDepth / 2, along),
                _ => new Vector2(HalfWidth + HouseDepth / 2, along),
            };
            solids.Add(Solid.Box(new Vector3(centre.X - 0.4f, height, centre.Y - 0.35f), new Vector3(centre.X + 0.4f, height + rise + 1.1f, centre.Y + 0.35f), brick, "Toits"));
        }

        if (period >= Period.Y1914 && shop && t.Shop % 2 == 0)
            AddAwning(side, a0, a1, Palette.Fabrics[(t.Index + (int)period) % Palette.Fabrics.Length], solids);
    }

    private static int RepaintShift(Period period) => (int)period * 3;

    /// <summary>Plot rectangle behind the front line of a side: the front lies on the square's edge.</summary>
    private static (Vector3 min, Vector3 max) Footprint(Side side, float a0, float a1, float depth) => side switch
    {
        Side.North => (new Vector3(a0, 0, HalfDepth), new Vector3(a1, 0, HalfDepth + depth)),
        Side.South => (new Vector3(a0, 0, -HalfDepth - depth), new Vector3(a1, 0, -HalfDepth)),
        Side.West => (new Vector3(-HalfWidth - depth, 0, a0), new Vector3(-HalfWidth, 0, a1)),
        _ => (new Vector3(HalfWidth, 0, a0), new Vector3(HalfWidth + depth, 0, a1)),
    };

    private static void AddAwning(Side side, float a0, float a1, Vector3 colour, List<Solid> solids)
    {
        var fabric = new Surface(SurfaceKind.Awning, colour);
        float m = 0.5f;
        var (min, max) = side switch
        {
            Side.North => (new Vector3(a0 + m, 2.9f, HalfDepth - 1.6f), new Vector3(a1 - m, 3.05f, HalfDepth)),
            Side.South => (new Vector3(a0 + m, 2.9f, -HalfDepth), new Vector3(a1 - m, 3.05f, -HalfDepth + 1.6f)),
            Side.West => (new Vector3(-HalfWidth, 2.9f, a0 + m), new Vector3(-HalfWidth + 1.6f, 3.05f, a1 - m)),
            _ => (new Vector3(HalfWidth - 1.6f, 2.9f, a0 + m), new Vector3(HalfWidth, 3.05f, a1 - m)),
        };
        solids.Add(Solid.Box(min, max, fabric, "Maisons"));
    }

    private static void AddTownHall(Period period, List<Solid> solids, List<Solid> houses)
    {
        // The bailiff's house, later the town hall: a wider stone front on the east side, z ∈ [−15, 1].
        float height = period == Period.Y1780 ? 10.5f : 13.5f;
        var stone = period == Period.Today ? Palette.CleanStone : new Vector3(0.80f, 0.74f, 0.62f);
        var facade = new Facade
        {
            FloorHeight = period == Period.Y1780 ? 3.5f : 4.5f,
            Floors = 3,
            WindowWidth = 1.3f,
            WindowHeight = 2.3f,
            Bay = 3.2f,
            Shutters = period == Period.Y1780 ? Palette.Shutters[2] : null,
        };
        var wall = new Surface(SurfaceKind.Wall, stone) { Facade = facade, Seed = 900, Trim = new Vector3(0.92f, 0.90f, 0.84f) };
        var hall = Solid.Box(new Vector3(HalfWidth, 0, -15), new Vector3(HalfWidth + 14, height, 1), wall, "Mairie");
        solids.Add(hall);
        houses.Add(hall);
        var roof = new Surface(SurfaceKind.Slate, Palette.Slate) { Seed = 901 };
        solids.Add(Solid.Frustum(new Vector3(HalfWidth - 0.3f, 0, -15.3f), new Vector3(HalfWidth + 14.3f, 0, 1.3f), height, 4.5f, 3.5f, roof, "Mairie"));
        if (period >= Period.Y1860)
        {
            // A small belfry with the town clock was added when the bailiwick became the town hall.
            var belfry = new Surface(SurfaceKind.Stone, stone) { Seed = 902 };
            solids.Add(Solid.Box(new Vector3(HalfWidth + 3, height, -9), new Vector3(HalfWidth + 6, height + 6.5f, -5), belfry, "Mairie"));
            solids.Add(Solid.Pyramid(HalfWidth + 4.5f, -7, height + 6.5f, 2.1f, 3.5f, roof, "Mairie"));
        }
        if (period == Period.Today)
        {
            var flag = new Surface(SurfaceKind.Fabric, new Vector3(0.16f, 0.22f, 0.55f));
            solids.Add(Solid.Box(new Vector3(HalfWidth - 1.2f, 7.0f, -7.2f), new Vector3(HalfWidth - 0.2f, 8.6f, -7.0f), flag, "Mairie"));
        }
    }

    private static void AddChurch(Period period, List<Solid> solids)
    {
        var stoneColour = period == Period.Today ? Palette.CleanStone : Palette.OldStone;
        var stone = new Surface(SurfaceKind.Stone, stoneColour) { Seed = 1, ChurchWindows = true };
        var plainStone = new Surface(SurfaceKind.Stone, stoneColour * 0.96f) { Seed = 2 };
        var slate = new Surface(SurfaceKind.Slate, Palette.Slate * 0.9f) { Seed = 3, Trim = stoneColour };
        const string part = "Eglise";
        // Tower on the front, nave behind, lower aisles on both sides.
        solids.Add(Solid.Box(new Vector3(-4.5f, 0, 27), new Vector3(4.5f, 29, 35), stone, part));
        solids.Add(Solid.Box(new Vector3(-5, 29, 26.5f), new Vector3(5, 30, 35.5f), plainStone, part));
        solids.Add(Solid.Pyramid(0, 31, 30, 4.2f, period == Period.Y1780 ? 19 : 21, slate, part, 8));
        solids.Add(Solid.Box(new Vector3(-8, 0, 35), new Vector3(8, 16, 62), stone, part));
        solids.Add(Solid.GableRoof(new Vector3(-8.6f, 0, 34.5f), new Vector3(8.6f, 0, 62.5f), 16, 7, false, slate, part));
        solids.Add(Solid.Box(new Vector3(-12.5f, 0, 37), new Vector3(-8, 8.5f, 60), stone, part));
        solids.Add(Solid.Box(new Vector3(8, 0, 37), new Vector3(12.5f, 8.5f, 60), stone, part));
        solids.Add(Solid.GableRoof(new Vector3(-13, 0, 36.5f), new Vector3(-3, 0, 60.5f), 8.5f, 3.5f, false, slate, part));
        solids.Add(Solid.GableRoof(new Vector3(3, 0, 36.5f), new Vector3(13, 0, 60.5f), 8.5f, 3.5f, false, slate, part));
        // Buttresses along the aisles.
        for (float z = 39; z < 60; z += 5)
        {
            solids.Add(Solid.Box(new Vector3(-13.6f, 0, z), new Vector3(-12.5f, 6.5f, z + 1), plainStone, part));
            solids.Add(Solid.Box(new Vector3(12.5f, 0, z), new Vector3(13.6f, 6.5f, z + 1), plainStone, part));
        }
        // Steps of the porch.
        solids.Add(Solid.Box(new Vector3(-6, 0, 24.6f), new Vector3(6, 0.18f, 27), plainStone, part));
        solids.Add(Solid.Box(new Vector3(-5.4f, 0, 25.4f), new Vector3(5.4f, 0.36f, 27), plainStone, part));
        solids.Add(Solid.Box(new Vector3(-4.8f, 0, 26.2f), new Vector3(4.8f, 0.54f, 27), plainStone, part));
    }

    private static void AddFountain(Period period, List<Solid> solids)
    {
        var stone = new Surface(SurfaceKind.Stone, period == Period.Today ? Palette.CleanStone : new Vector3(0.74f, 0.70f, 0.62f)) { Seed = 7 };
        var water = new Surface(SurfaceKind.Water, Palette.Water);
        const string part = "Fontaine";
        if (period == Period.Y1780)
        {
            // The old well-trough with its pump post.
            solids.Add(Solid.Column(0, 0, 0, 0.8f, 2.3f, 12, stone, part));
            solids.Add(Solid.Column(0, 0, 0.8f, 0.82f, 2.0f, 12, water, part));
            solids.Add(Solid.Box(new Vector3(-0.3f, 0, -0.3f), new Vector3(0.3f, 2.1f, 0.3f), stone, part));
            solids.Add(Solid.Pyramid(0, 0, 2.1f, 0.4f, 0.5f, stone, part));
            return;
        }
        solids.Add(Solid.Column(0, 0, 0, 0.9f, 4.2f, 8, stone, part));
        solids.Add(Solid.Column(0, 0, 0.9f, 0.92f, 3.8f, 8, water, part));
        solids.Add(Solid.Column(0, 0, 0, 2.3f, 0.8f, 8, stone, part, 0.55f));
        solids.Add(Solid.Column(0, 0, 2.3f, 2.75f, 0.6f, 12, stone, part, 1.9f));
        solids.Add(Solid.Column(0, 0, 2.75f, 2.77f, 1.75f, 12, water, part));
        solids.Add(Solid.Column(0, 0, 2.75f, 4.4f, 0.3f, 8, stone, part, 0.2f));
        solids.Add(Solid.Ball(new Vector3(0, 4.6f, 0), 0.32f, stone, part));
    }

    private static void AddMarketHall(List<Solid> solids)
    {
        var oak = new Surface(SurfaceKind.Wood, Palette.Oak) { Seed = 11 };
        var tiles = new Surface(SurfaceKind.Roof, Palette.OldTile * 0.95f) { Seed = 12, Trim = Palette.Oak };
        const string part = "Halle";
        for (float x = -26; x <= -12.01f + 0.01f; x += 3.5f)
        {
            foreach (float z in new[] { -20f, -8f })
                solids.Add(Solid.Box(new Vector3(x - 0.22f, 0, z - 0.22f), new Vector3(x + 0.22f, 4.2f, z + 0.22f), oak, part));
        }
        foreach (float z in new[] { -16f, -12f })
        {
            solids.Add(Solid.Box(new Vector3(-26.22f, 0, z - 0.22f), new Vector3(-25.78f, 4.2f, z + 0.22f), oak, part));
            solids.Add(Solid.Box(new Vector3(-12.22f, 0, z - 0.22f), new Vector3(-11.78f, 4.2f, z + 0.22f), oak, part));
        }
        solids.Add(Solid.Box(new Vector3(-26.4f, 4.2f, -20.4f), new Vector3(-11.6f, 4.6f, -7.6f), oak, part));
        solids.Add(Solid.GableRoof(new Vector3(-27.5f, 0, -21.5f), new Vector3(-10.5f, 0, -6.5f), 4.6f, 5.5f, true, tiles, part));
    }

    private static void AddStalls(List<Solid> solids)
    {
        var wood = new Surface(SurfaceKind.Wood, Palette.Oak * 1.15f) { Seed = 13 };
        (float x, float z)[] spots = [(6, -6), (-6.5f, -5), (7, 5), (-3, -9), (11, -2)];
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            var cloth = new Surface(SurfaceKind.Fabric, Palette.Fabrics[i % Palette.Fabrics.Length]) { Seed = 20 + i };
            solids.Add(Solid.Box(new Vector3(x - 1.1f, 0, z - 0.6f), new Vector3(x + 1.1f, 0.9f, z + 0.6f), wood, "Etals"));
            solids.Add(Solid.Box(new Vector3(x - 0.06f, 0.9f, z - 0.06f), new Vector3(x + 0.06f, 2.2f, z + 0.06f), wood, "Etals"));
            solids.Add(Solid.Pyramid(x, z, 2.1f, 1.45f, 0.7f, cloth, "Etals"));
            var goods = new Surface(SurfaceKind.Plain, i % 2 == 0 ? new Vector3(0.75f, 0.52f, 0.18f) : new Vector3(0.45f, 0.55f, 0.2f));
            solids.Add(Solid.Box(new Vector3(x - 0.8f, 0.9f, z - 0.4f), new Vector3(x - 0.1f, 1.15f, z + 0.3f), goods, "Etals"));
        }
    }

    private static void AddTrees(Period period, List<Solid> solids)
    {
        float trunk = period switch { Period.Y1860 => 2.3f, Period.Y1914 => 3.6f, _ => 4.4f };
        float crown = period switch { Period.Y1860 => 1.3f, Period.Y1914 => 2.5f, _ => 3.3f };
        float girth = period switch { Period.Y1860 => 0.12f, Period.Y1914 => 0.2f, _ => 0.3f };
        var bark = new Surface(SurfaceKind.Wood, Palette.Bark) { Seed = 30 };
        int i = 0;
        foreach (float x in new[] { -26f, 26f })
        {
            foreach (float z in new[] { -20f, -12f, -4f, 4f, 12f, 20f })
            {
                if (x > 0 && z is > 2 and < 13) { i++; continue; }
                var leaves = new Surface(SurfaceKind.Foliage, Palette.Leaves * (0.85f + 0.08f * (i % 4))) { Seed = 40 + i };
                solids.Add(Solid.Column(x, z, 0, trunk + crown * 0.5f, girth, 6, bark, "Arbres", girth * 0.7f));
                solids.Add(Solid.Ball(new Vector3(x, trunk + crown, z), crown, leaves, "Arbres"));
                if (period == Period.Today)
                    solids.Add(Solid.Ball(new Vector3(x + 0.9f * ((i % 3) - 1), trunk + crown * 1.55f, z - 0.8f), crown * 0.7f, leaves, "Arbres"));
                i++;
            }
        }
    }

    private static IEnumerable<Vector2> LampSpots()
    {
        for (int k = 0; k < 4; k++)
        {
            float a = MathF.PI / 4 + k * MathF.PI / 2;
            yield return new Vector2(7 * MathF.Cos(a), 7 * MathF.Sin(a));
        }
        yield return new Vector2(-16, -23.5f);
        yield return new Vector2(16, -23.5f);
        yield return new Vector2(-16, 23.5f);
        yield return new Vector2(16, 23.5f);
    }

    private static void AddGasLamps(List<Solid> solids)
    {
        var iron = new Surface(SurfaceKind.Metal, Palette.Iron) { Seed = 50 };
        var glass = new Surface(SurfaceKind.Glass, new Vector3(0.85f, 0.8f, 0.6f));
        foreach (var s in LampSpots())
        {
            solids.Add(Solid.Column(s.X, s.Y, 0, 0.5f, 0.2f, 6, iron, "Reverberes"));
            solids.Add(Solid.Column(s.X, s.Y, 0.5f, 3.5f, 0.08f, 6, iron, "Reverberes", 0.06f));
            solids.Add(Solid.Column(s.X, s.Y, 3.5f, 4.1f, 0.18f, 4, glass, "Reverberes", 0.28f));
            solids.Add(Solid.Pyramid(s.X, s.Y, 4.1f, 0.3f, 0.35f, iron, "Reverberes"));
        }
    }

    private static void AddStreetLights(List<Solid> solids)
    {
        var steel = new Surface(SurfaceKind.Metal, new Vector3(0.30f, 0.31f, 0.33f)) { Seed = 51 };
        foreach (var s in LampSpots())
        {
            solids.Add(Solid.Column(s.X, s.Y, 0, 6.2f, 0.09f, 6, steel, "Lampadaires", 0.06f));
            solids.Add(Solid.Box(new Vector3(s.X - 0.35f, 6.2f, s.Y - 0.2f), new Vector3(s.X + 0.35f, 6.4f, s.Y + 0.2f), steel, "Lampadaires"));
        }
    }

    private static void AddTram(List<Solid> solids)
    {
        var body = new Surface(SurfaceKind.Vehicle, new Vector3(0.80f, 0.74f, 0.55f)) { Band = new Vector2(1.1f, 2.3f), Trim = new Vector3(0.18f, 0.32f, 0.22f) };
        var roof = new Surface(SurfaceKind.Plain, new Vector3(0.32f, 0.30f, 0.28f));
        var iron = new Surface(SurfaceKind.Metal, Palette.Iron) { Seed = 52 };
        solids.Add(Solid.Box(new Vector3(3.5f, 0.45f, -19.6f), new Vector3(14.5f, 3.3f, -17.4f), body, "Tramway"));
        solids.Add(Solid.Box(new Vector3(3.8f, 3.3f, -19.4f), new Vector3(14.2f, 3.55f, -17.6f), roof, "Tramway"));
        solids.Add(Solid.Box(new Vector3(4.5f, 0.1f, -19.3f), new Vector3(13.5f, 0.45f, -17.7f), iron, "Tramway"));
        // The trolley pole, and the posts that carry the overhead line.
        solids.Add(Solid.Box(new Vector3(8.5f, 3.55f, -18.55f), new Vector3(12.5f, 3.65f, -18.45f), iron, "Tramway"));
        for (float x = -40; x <= 40; x += 20)
            solids.Add(Solid.Column(x, -23.2f, 0, 7, 0.11f, 6, iron, "Tramway", 0.08f));
    }

    private static void AddKiosk(List<Solid> solids)
    {
        var paint = new Surface(SurfaceKind.Wood, new Vector3(0.16f, 0.30f, 0.22f)) { Seed = 60 };
        var zinc = new Surface(SurfaceKind.Slate, Palette.Zinc) { Seed = 61 };
        solids.Add(Solid.Column(20, -12, 0, 2.7f, 1.3f, 8, paint, "Kiosque"));
        solids.Add(Solid.Pyramid(20, -12, 2.7f, 1.8f, 1.4f, zinc, "Kiosque", 8));
        solids.Add(Solid.Ball(new Vector3(20, 4.2f, -12), 0.15f, zinc, "Kiosque"));
    }

    private static void AddStatue(Period period, List<Solid> solids)
    {
        var stone = new Surface(SurfaceKind.Stone, new Vector3(0.78f, 0.76f, 0.72f)) { Seed = 70 };
        var bronze = new Surface(SurfaceKind.Metal, period == Period.Today ? Palette.Bronze : new Vector3(0.42f, 0.30f, 0.18f)) { Seed = 71 };
        solids.Add(Solid.Box(new Vector3(-13.2f, 0, 4.8f), new Vector3(-10.8f, 0.5f, 7.2f), stone, "Statue"));
        solids.Add(Solid.Box(new Vector3(-12.7f, 0.5f, 5.3f), new Vector3(-11.3f, 2.6f, 6.7f), stone, "Statue"));
        solids.Add(Solid.Column(-12, 6, 2.6f, 4.1f, 0.38f, 8, bronze, "Statue", 0.26f));
        solids.Add(Solid.Ball(new Vector3(-12, 4.35f, 6), 0.24f, bronze, "Statue"));
    }

    private static void AddCars(List<Solid> solids)
    {
        var rubber = new Surface(SurfaceKind.Plain, new Vector3(0.05f, 0.05f, 0.05f));
        (float x, float z, bool parked)[] cars = [(-28, -22.4f, true), (-22, -22.4f, true), (-15.5f, -22.4f, true), (12, -22.4f, true), (18.5f, -22.4f, true), (26, -22.4f, true), (-8, -19.2f, false), (15, -16.9f, false)];
        for (int i = 0; i < cars.Length; i++)
        {
            var (x, z, _) = cars[i];
            var paint = new Surface(SurfaceKind.Vehicle, Palette.Cars[i % Palette.Cars.Length]) { Band = new Vector2(0.75f, 1.2f), Trim = Palette.Cars[i % Palette.Cars.Length] * 0.8f, Seed = 80 + i };
            solids.Add(Solid.Box(new Vector3(x - 2.1f, 0.3f, z - 0.88f), new Vector3(x + 2.1f, 1.0f, z + 0.88f), new Surface(SurfaceKind.Plain, paint.Colour), "Voitures"));
            solids.Add(Solid.Box(new Vector3(x - 1.2f, 0.25f, z - 0.8f), new Vector3(x + 1.0f, 1.5f, z + 0.8f), paint, "Voitures"));
            foreach (float wx in new[] { x - 1.35f, x + 1.35f })
                foreach (float wz in new[] { z - 0.8f, z + 0.8f })
                    solids.Add(Solid.Box(new Vector3(wx - 0.32f, 0, wz - 0.12f), new Vector3(wx + 0.32f, 0.62f, wz + 0.12f), rubber, "Voitures"));
        }
    }

    private static void AddTerrace(List<Solid> solids)
    {
        var metal = new Surface(SurfaceKind.Metal, new Vector3(0.55f, 0.56f, 0.58f)) { Seed = 90 };
        for (int i = 0; i < 4; i++)
        {
            float x = -27 + i * 4.2f;
            const float z = 21.5f;
            var cloth = new Surface(SurfaceKind.Fabric, i % 2 == 0 ? new Vector3(0.86f, 0.84f, 0.78f) : new Vector3(0.62f, 0.14f, 0.12f)) { Seed = 91 + i };
            solids.Add(Solid.Column(x, z, 0, 0.75f, 0.45f, 8, metal, "Terrasse"));
            solids.Add(Solid.Column(x, z, 0.75f, 2.4f, 0.04f, 4, metal, "Terrasse"));
            solids.Add(Solid.Pyramid(x, z, 2.2f, 1.6f, 0.55f, cloth, "Terrasse"));
            solids.Add(Solid.Box(new Vector3(x - 1.0f, 0, z - 0.2f), new Vector3(x - 0.6f, 0.9f, z + 0.2f), metal, "Terrasse"));
            solids.Add(Solid.Box(new Vector3(x + 0.6f, 0, z - 0.2f), new Vector3(x + 1.0f, 0.9f, z + 0.2f), metal, "Terrasse"));
        }
    }

    /// <summary>Blocks of the town around the square, seen over its roofs and down its streets.</summary>
    private static void AddBackdrop(Period period, List<Solid> solids)
    {
        var rng = new Random(1914);
        for (float x = -140; x < 140; x += 24)
        {
            for (float z = -140; z < 140; z += 24)
            {
                float w = 15 + (float)rng.NextDouble() * 4;
                float d = 15 + (float)rng.NextDouble() * 4;
                int floors = 2 + rng.Next(3);
                int colour = rng.Next(Palette.Plaster.Length);
                bool slate = rng.NextDouble() < 0.5;
                var min = new Vector3(x, 0, z);
                var max = new Vector3(x + w, 0, z + d);
                if (max.X > -48 && min.X < 48 && max.Z > -42 && min.Z < 66) continue;
                if (min.X < 8 && max.X > -8 && max.Z < 0) continue;
                if (min.Z < 7 && max.Z > -7 && max.X < 0) continue;
                if (min.Z < 13 && max.Z > 2 && min.X > 0) continue;
                if (period >= Period.Y1860) floors++;
                if (period >= Period.Y1914 && floors < 5) floors++;
                float height = floors * 3.2f;
                var facade = new Facade { Floors = floors, FloorHeight = 3.2f, Bay = 3.0f };
                var wall = new Surface(SurfaceKind.Wall, Palette.Plaster[colour] * 0.95f) { Facade = facade, Seed = 2000 + (int)(x * 7 + z) };
                solids.Add(Solid.Box(new Vector3(min.X, 0, min.Z), new Vector3(max.X, height, max.Z), wall, "Ville"));
                var roofLook = slate || period == Period.Today ? Palette.Slate : (period == Period.Y1780 ? Palette.OldTile : Palette.Tile);
                var roof = new Surface(roofLook == Palette.Slate ? SurfaceKind.Slate : SurfaceKind.Roof, roofLook) { Seed = 3000 + (int)(x + z * 3) };
                solids.Add(Solid.Frustum(min - new Vector3(0.3f, 0, 0.3f), max + new Vector3(0.3f, 0, 0.3f), height, 4.5f, 4.0f, roof, "Ville"));
            }
        }
    }
}
