using NetVips;
using Palimpsest.Pack.Tiles;
using Palimpsest.Tour.Tiles;

namespace Palimpsest.Tests.Pack.Tiles;

public sealed class PanoramaTilerTests : IClassFixture<PanoramaTilerTests.Built>
{
    /// <summary>A 2048 × 1024 direction panorama tiled once with 128-pixel tiles: faces of 512, 256 and 128 pixels.</summary>
    public sealed class Built : IDisposable
    {
        public Built()
        {
            Directory.CreateDirectory(Root);
            DirectionPanorama.Write(Source, 2048);
            Result = PanoramaTiler.Make(Source, Path.Combine(Root, "out"), "hash-of-source", tileSize: 128);
        }

        public string Root { get; } = Path.Combine(Path.GetTempPath(), "palimpsest-tiler", Guid.NewGuid().ToString("N"));
        public string Source => Path.Combine(Root, "source.png");
        public TiledPanorama Result { get; }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        }
    }

    private readonly Built built;

    public PanoramaTilerTests(Built built) => this.built = built;

    public static TheoryData<CubeFace, int> FacesAndLevels()
    {
        var data = new TheoryData<CubeFace, int>();
        foreach (var face in Enum.GetValues<CubeFace>())
            for (var level = 0; level < 3; level++) data.Add(face, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(FacesAndLevels))]
    public void Every_tile_pixel_shows_the_panorama_in_the_direction_it_looks(CubeFace face, int level)
    {
        using var tiles = TileFile.Open(built.Result.TilesPath);
        var size = tiles.Index.FaceSizes[level];
        var worst = 0.0;
        var worstAt = "";
        for (var ty = 0; ty < tiles.Index.TilesAcross(level); ty++)
            for (var tx = 0; tx < tiles.Index.TilesAcross(level); tx++)
            {
                var (pixels, width, height) = DirectionPanorama.Pixels(tiles.ReadTile(face, level, tx, ty));
                Assert.Equal((Math.Min(128, size - tx * 128), Math.Min(128, size - ty * 128)), (width, height));
                for (var y = 0; y < height; y++)
                    for (var x = 0; x < width; x++)
                    {
                        int column = tx * 128 + x, row = ty * 128 + y, at = (y * width + x) * 3;
                        var seen = DirectionPanorama.Decode(pixels[at], pixels[at + 1], pixels[at + 2]);
                        var error = DirectionPanorama.Degrees(seen, CubeMap.Direction(face, column, row, size));
                        if (error > worst) (worst, worstAt) = (error, $"pixel ({column}, {row})");
                    }
            }
        // a level of the colour code is half a degree, and JPEG moves a colour by a few levels
        Assert.True(worst < 3, $"{face} level {level}: {worstAt} looks {worst:F2}° away from its direction");
    }

    // Where each face's middle, the middle of its top edge and the middle of its right edge look, as the index's
    // "orientation" tells a viewer: (x, y, z) with x right, y up, z the panorama's middle column.
    [Theory]
    [InlineData(CubeFace.PositiveX, 1, 0, 0, 1, 1, 0, 1, 0, -1)]
    [InlineData(CubeFace.NegativeX, -1, 0, 0, -1, 1, 0, -1, 0, 1)]
    [InlineData(CubeFace.PositiveY, 0, 1, 0, 0, 1, -1, 1, 1, 0)]
    [InlineData(CubeFace.NegativeY, 0, -1, 0, 0, -1, 1, 1, -1, 0)]
    [InlineData(CubeFace.PositiveZ, 0, 0, 1, 0, 1, 1, 1, 0, 1)]
    [InlineData(CubeFace.NegativeZ, 0, 0, -1, 0, 1, -1, -1, 0, -1)]
    public void Each_face_lies_where_the_index_says(CubeFace face, float mx, float my, float mz, float tx, float ty, float tz, float rx, float ry, float rz)
    {
        using var tiles = TileFile.Open(built.Result.TilesPath);
        var (pixels, width, _) = DirectionPanorama.Pixels(tiles.ReadTile(face, 0, 0, 0));
        System.Numerics.Vector3 At(int x, int y) => DirectionPanorama.Decode(pixels[(y * width + x) * 3], pixels[(y * width + x) * 3 + 1], pixels[(y * width + x) * 3 + 2]);
        void Looks(System.Numerics.Vector3 seen, float x, float y, float z, string where)
        {
            var expected = System.Numerics.Vector3.Normalize(new(x, y, z));
            Assert.True(DirectionPanorama.Degrees(seen, expected) < 3, $"{face}'s {where} looks along {seen}, not {expected}");
        }
        Looks(At(64, 64), mx, my, mz, "middle");
        Looks(At(64, 0), tx, ty, tz, "top edge");
        Looks(At(127, 64), rx, ry, rz, "right edge");
    }

    [Fact]
    public void Neighbouring_faces_meet_without_a_seam()
    {
        using var tiles = TileFile.Open(built.Result.TilesPath);
        // +Z's right column and +X's left column look along nearly the same directions, so their colours match
        var (front, fw, _) = DirectionPanorama.Pixels(tiles.ReadTile(CubeFace.PositiveZ, 2, 3, 1));
        var (right, rw, _) = DirectionPanorama.Pixels(tiles.ReadTile(CubeFace.PositiveX, 2, 0, 1));
        for (var y = 0; y < 128; y++)
        {
            int a = (y * fw + fw - 1) * 3, b = y * rw * 3;
            var angle = DirectionPanorama.Degrees(DirectionPanorama.Decode(front[a], front[a + 1], front[a + 2]),
                DirectionPanorama.Decode(right[b], right[b + 1], right[b + 2]));
            Assert.True(angle < 2.5, $"row {128 + y}: the faces differ by {angle:F2}° across their edge");
        }
    }

    [Fact]
    public void Levels_halve_down_to_one_tile_a_face_and_the_index_says_what_was_made()
    {
        using var tiles = TileFile.Open(built.Result.TilesPath);
        Assert.Equal((128, 2048, 1024, "hash-of-source"), (tiles.Index.TileSize, tiles.Index.SourceWidth, tiles.Index.SourceHeight, tiles.Index.SourceHash));
        Assert.Equal([128, 256, 512], tiles.Index.FaceSizes);
        Assert.Equal([1, 2, 4], Enumerable.Range(0, 3).Select(tiles.Index.TilesAcross));
    }

    [Theory]
    [InlineData(nameof(TiledPanorama.TexturePath), PanoramaTiler.TextureWidth)]
    [InlineData(nameof(TiledPanorama.PreviewPath), PanoramaTiler.PreviewWidth)]
    public void The_texture_and_the_preview_are_the_whole_panorama_shrunk(string file, int width)
    {
        var path = file == nameof(TiledPanorama.TexturePath) ? built.Result.TexturePath : built.Result.PreviewPath;
        using var image = Image.NewFromFile(path);
        Assert.Equal((width, width / 2, 3), (image.Width, image.Height, image.Bands));
        Assert.Equal("jpegload", (string)image.Get("vips-loader"));
        // the middle of the picture looks along +z, its right quarter along +x
        var middle = image.Getpoint(width / 2, width / 4);
        var quarter = image.Getpoint(width * 3 / 4, width / 4);
        Assert.True(DirectionPanorama.Degrees(DirectionPanorama.Decode((byte)middle[0], (byte)middle[1], (byte)middle[2]), System.Numerics.Vector3.UnitZ) < 3);
        Assert.True(DirectionPanorama.Degrees(DirectionPanorama.Decode((byte)quarter[0], (byte)quarter[1], (byte)quarter[2]), System.Numerics.Vector3.UnitX) < 3);
    }

    [Fact]
    public void The_same_source_makes_the_same_bytes()
    {
        var again = PanoramaTiler.Make(built.Source, Path.Combine(built.Root, "again"), "hash-of-source", tileSize: 128);
        Assert.Equal(File.ReadAllBytes(built.Result.TilesPath), File.ReadAllBytes(again.TilesPath));
        Assert.Equal(File.ReadAllBytes(built.Result.TexturePath), File.ReadAllBytes(again.TexturePath));
    }

    [Theory]
    [InlineData(4098, 1025)]
    [InlineData(24576, 6144)]
    [InlineData(32768, 8192)]
    [InlineData(60000, 8192)]
    public void The_finest_faces_are_a_quarter_of_the_source_wide_and_at_most_8192(int width, int face) =>
        Assert.Equal(face, PanoramaTiler.FaceSize(width));

    [Fact]
    public void A_source_wider_than_the_tiles_take_is_refused_before_it_is_read()
    {
        var path = Path.Combine(built.Root, "too-wide.jpg");
        var bytes = Palimpsest.Tests.Pack.Authoring.AuthorFolder.Jpeg(16, 8, SkiaSharp.SKColors.Red);
        var frame = bytes.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 });
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 5), 16385);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(frame + 7), 32770);
        File.WriteAllBytes(path, bytes);
        var refused = Assert.Throws<ArgumentException>(() => PanoramaTiler.Make(path, Path.Combine(built.Root, "too-wide")));
        Assert.Contains("32770 × 16385", refused.Message);
        Assert.False(Directory.Exists(Path.Combine(built.Root, "too-wide")));
    }

    [Theory]
    [InlineData(4096, false)]
    [InlineData(4098, true)]
    public void Only_a_panorama_wider_than_the_texture_is_tiled(int width, bool tiled) => Assert.Equal(tiled, PanoramaTiler.NeedsTiles(width));

    // a grey JPEG, a PNG whose left half is transparent and a PNG of 16 bits a channel: every file made is 8-bit colour
    // of three bands, transparency over white
    [Theory]
    [InlineData("grey.jpg")]
    [InlineData("half-clear.png")]
    [InlineData("deep.png")]
    public void Grey_and_transparent_sources_make_colour_tiles(string name)
    {
        var path = Path.Combine(built.Root, name);
        using (var xy = Image.Xyz(256, 128))
        {
            var grey = (xy[0] * 0 + 90).Cast(Enums.BandFormat.Uchar);
            if (name.EndsWith(".jpg", StringComparison.Ordinal)) grey.Copy(interpretation: Enums.Interpretation.Bw).WriteToFile(path);
            else if (name == "deep.png")
                (grey.Bandjoin(grey, grey).Cast(Enums.BandFormat.Ushort) * 257).Cast(Enums.BandFormat.Ushort).Copy(interpretation: Enums.Interpretation.Rgb16).WriteToFile(path);
            else grey.Bandjoin(grey, grey, (xy[0] < 128).Ifthenelse(0, 255).Cast(Enums.BandFormat.Uchar)).Copy(interpretation: Enums.Interpretation.Srgb).WriteToFile(path);
        }
        var made = PanoramaTiler.Make(path, Path.Combine(built.Root, name + "-out"), tileSize: 64);
        using var tiles = TileFile.Open(made.TilesPath);
        foreach (var file in new[] { made.TexturePath, made.PreviewPath })
        {
            using var image = Image.NewFromFile(file);
            Assert.Equal((3, Enums.Interpretation.Srgb), (image.Bands, image.Interpretation));
        }
        // -X looks at the panorama's left quarter, +X at its right quarter
        using var left = Image.NewFromBuffer(tiles.ReadTile(CubeFace.NegativeX, 0, 0, 0));
        using var right = Image.NewFromBuffer(tiles.ReadTile(CubeFace.PositiveX, 0, 0, 0));
        Assert.Equal(3, left.Bands);
        var clear = name == "half-clear.png";
        Assert.InRange(left.Getpoint(32, 32)[0], clear ? 250 : 85, clear ? 255 : 95);
        Assert.InRange(right.Getpoint(32, 32)[0], 85, 95);
    }
}
