using System.Numerics;
using System.Text.Json;
using Palimpsest.Tour;
using SharpGLTF.Schema2;
using SkiaSharp;

namespace Palimpsest.Tests.Tour;

public sealed class SamplePackTests(GeneratedPacks packs) : IClassFixture<GeneratedPacks>
{
    private JsonElement Manifest => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(packs.First, "manifest.json"))).RootElement;

    private string PathOf(string link) => Path.Combine(packs.First, link);

    [Fact]
    public void A_run_on_one_core_writes_the_same_files_with_the_same_bytes_as_a_run_on_every_core()
    {
        var first = GeneratedPacks.Files(packs.First).ToList();
        Assert.Equal(first, GeneratedPacks.Files(packs.Second));
        Assert.Contains("manifest.json", first);
        foreach (var file in first)
            Assert.True(File.ReadAllBytes(Path.Combine(packs.First, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(packs.Second, file))), file);
    }

    [Fact]
    public void Sphere_groups_A_to_F_hold_2_to_4_spheres_with_every_key_typed()
    {
        var groups = Manifest.GetProperty("sphereGroups").EnumerateArray().ToList();
        Assert.Equal(["A", "B", "C", "D", "E", "F"], groups.Select(g => g.GetProperty("title").GetString()));
        foreach (var group in groups)
        {
            var spheres = group.GetProperty("spheres").EnumerateArray().ToList();
            Assert.InRange(spheres.Count, 2, 4);
            Assert.Equal(spheres.Count, spheres.Select(s => s.GetProperty("title").GetString()).Distinct().Count());
            foreach (var sphere in spheres)
            {
                AssertKinds(sphere, ("title", JsonValueKind.String), ("period", JsonValueKind.String), ("texture", JsonValueKind.String),
                    ("size", JsonValueKind.Number), ("changed", JsonValueKind.Number), ("markers", JsonValueKind.Array));
                Assert.Equal(1, sphere.GetProperty("changed").GetInt32());
                var markers = sphere.GetProperty("markers").EnumerateArray().ToList();
                Assert.InRange(markers.Count, 2, 4);
                foreach (var marker in markers)
                {
                    AssertMarker(marker);
                    AssertKinds(marker, ("x", JsonValueKind.Number), ("y", JsonValueKind.Number), ("z", JsonValueKind.Number));
                }
            }
        }
        var periods = groups.SelectMany(g => g.GetProperty("spheres").EnumerateArray()).Select(s => s.GetProperty("period").GetString()).Distinct();
        Assert.Equal(["1780", "1860", "1914", "Aujourd'hui"], periods.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Visits_Davarod_Duveza_and_Varlen_have_every_key_typed()
    {
        var visits = Manifest.GetProperty("visits").EnumerateArray().ToList();
        Assert.Equal(["Davarod", "Duveza", "Varlen"], visits.Select(v => v.GetProperty("title").GetString()));
        foreach (var visit in visits)
        {
            AssertKinds(visit, ("title", JsonValueKind.String), ("name", JsonValueKind.String), ("period", JsonValueKind.String),
                ("description", JsonValueKind.String), ("image", JsonValueKind.String), ("assetBundle", JsonValueKind.String),
                ("size", JsonValueKind.Number), ("changed", JsonValueKind.Number), ("markers", JsonValueKind.Array));
            Assert.Equal(1, visit.GetProperty("changed").GetInt32());
            Assert.EndsWith(".png", visit.GetProperty("image").GetString());
            foreach (var marker in visit.GetProperty("markers").EnumerateArray())
            {
                AssertMarker(marker);
                Assert.False(marker.TryGetProperty("x", out _));
            }
        }
    }

    [Fact]
    public void Every_size_is_the_megabytes_of_the_entry_own_files()
    {
        var root = Manifest;
        int checkedEntries = 0;
        foreach (var sphere in root.GetProperty("sphereGroups").EnumerateArray().SelectMany(g => g.GetProperty("spheres").EnumerateArray()))
        {
            AssertSize(sphere, sphere.GetProperty("texture").GetString()!);
            foreach (var marker in sphere.GetProperty("markers").EnumerateArray())
                AssertSize(marker, Links(marker.GetProperty("images")));
            checkedEntries++;
        }
        foreach (var visit in root.GetProperty("visits").EnumerateArray())
        {
            AssertSize(visit, visit.GetProperty("image").GetString()!, visit.GetProperty("assetBundle").GetString()!);
            foreach (var marker in visit.GetProperty("markers").EnumerateArray())
                AssertSize(marker, Links(marker.GetProperty("images")));
        }
        Assert.Equal(18, checkedEntries);
    }

    [Fact]
    public void Panoramas_are_2_to_1_jpegs_and_pictures_decode()
    {
        foreach (var sphere in Manifest.GetProperty("sphereGroups").EnumerateArray().SelectMany(g => g.GetProperty("spheres").EnumerateArray()))
        {
            var (format, size) = Decode(sphere.GetProperty("texture").GetString()!);
            Assert.Equal(SKEncodedImageFormat.Jpeg, format);
            Assert.Equal(new SKSizeI(GeneratedPacks.Width, GeneratedPacks.Width / 2), size);
            foreach (var image in sphere.GetProperty("markers").EnumerateArray().SelectMany(m => Links(m.GetProperty("images"))))
                Assert.Equal(SKEncodedImageFormat.Jpeg, Decode(image).Format);
        }
        foreach (var visit in Manifest.GetProperty("visits").EnumerateArray())
            Assert.Equal(SKEncodedImageFormat.Png, Decode(visit.GetProperty("image").GetString()!).Format);
    }

    [Fact]
    public void Sphere_markers_stand_on_a_sphere_of_radius_4_5_and_well_apart()
    {
        foreach (var sphere in Manifest.GetProperty("sphereGroups").EnumerateArray().SelectMany(g => g.GetProperty("spheres").EnumerateArray()))
        {
            var points = sphere.GetProperty("markers").EnumerateArray()
                .Select(m => new Vector3(m.GetProperty("x").GetSingle(), m.GetProperty("y").GetSingle(), m.GetProperty("z").GetSingle())).ToList();
            foreach (var p in points) Assert.InRange(p.Length(), 4.49f, 4.51f);
            for (int i = 0; i < points.Count; i++)
                for (int j = i + 1; j < points.Count; j++)
                    Assert.True(Vector3.Dot(Vector3.Normalize(points[i]), Vector3.Normalize(points[j])) < MathF.Cos(20 * MathF.PI / 180), $"markers {i} and {j} overlap");
        }
    }

    [Fact]
    public void Each_glb_holds_one_top_level_node_named_after_its_visit_with_a_marker_child_per_entry()
    {
        foreach (var visit in Manifest.GetProperty("visits").EnumerateArray())
        {
            var title = visit.GetProperty("title").GetString()!;
            var model = ModelRoot.ParseGLB(File.ReadAllBytes(PathOf(visit.GetProperty("assetBundle").GetString()!)));
            var top = Assert.Single(model.DefaultScene.VisualChildren);
            Assert.Equal(title, top.Name);
            var markers = top.VisualChildren.Where(n => n.Name == "Marker").ToList();
            Assert.InRange(markers.Count, 3, 5);
            Assert.Equal(visit.GetProperty("markers").GetArrayLength(), markers.Count);
            Assert.All(markers, m => Assert.Null(m.Mesh));

            var meshes = top.VisualChildren.Where(n => n.Mesh != null).ToList();
            Assert.NotEmpty(meshes);
            var primitives = meshes.SelectMany(n => n.Mesh.Primitives).ToList();
            Assert.All(primitives, p => Assert.NotNull(p.GetVertexAccessor("COLOR_0")));
            // The square's ground spans tens of metres: the model is in metres, y up.
            var ys = primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToList();
            Assert.InRange(ys.Max(v => v.X) - ys.Min(v => v.X), 60, 200);
            Assert.Equal(0, ys.Min(v => v.Y), 3);
        }
    }

    [Fact]
    public void Links_are_relative_paths_inside_the_pack()
    {
        var text = File.ReadAllText(Path.Combine(packs.First, "manifest.json"));
        Assert.DoesNotContain("http", text);
        var files = GeneratedPacks.Files(packs.First).ToHashSet();
        var linked = new List<string>();
        foreach (var sphere in Manifest.GetProperty("sphereGroups").EnumerateArray().SelectMany(g => g.GetProperty("spheres").EnumerateArray()))
        {
            linked.Add(sphere.GetProperty("texture").GetString()!);
            linked.AddRange(sphere.GetProperty("markers").EnumerateArray().SelectMany(m => Links(m.GetProperty("images"))));
        }
        foreach (var visit in Manifest.GetProperty("visits").EnumerateArray())
        {
            linked.Add(visit.GetProperty("image").GetString()!);
            linked.Add(visit.GetProperty("assetBundle").GetString()!);
            linked.AddRange(visit.GetProperty("markers").EnumerateArray().SelectMany(m => Links(m.GetProperty("images"))));
        }
        Assert.Equal(linked.Count, linked.Distinct().Count());
        Assert.All(linked, l => Assert.Contains(l, files));
        // Every file but the manifest is linked exactly once.
        Assert.Equal(files.Count - 1, linked.Count);
    }

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(1_234_567, 1.235)]
    [InlineData(2_500, 0.002)]
    [InlineData(3_500, 0.004)]
    public void Sizes_round_megabytes_to_three_decimals_half_to_even(long bytes, double megabytes)
    {
        Assert.Equal(megabytes, SamplePack.Megabytes(bytes));
    }

    private static void AssertMarker(JsonElement marker)
    {
        AssertKinds(marker, ("title", JsonValueKind.String), ("name", JsonValueKind.String), ("description", JsonValueKind.String),
            ("images", JsonValueKind.Array), ("size", JsonValueKind.Number), ("changed", JsonValueKind.Number));
        Assert.Equal(1, marker.GetProperty("changed").GetInt32());
        Assert.InRange(marker.GetProperty("images").GetArrayLength(), 1, 3);
        Assert.All(marker.GetProperty("images").EnumerateArray(), i => Assert.Equal(JsonValueKind.String, i.ValueKind));
        Assert.True(marker.GetProperty("description").GetString()!.Length > 80, "a few sentences of description");
    }

    private static void AssertKinds(JsonElement entry, params (string Key, JsonValueKind Kind)[] keys)
    {
        foreach (var (key, kind) in keys)
        {
            Assert.True(entry.TryGetProperty(key, out var value), $"missing \"{key}\"");
            Assert.Equal(kind, value.ValueKind);
        }
    }

    private void AssertSize(JsonElement entry, params string[] links)
    {
        long bytes = links.Sum(l => new FileInfo(PathOf(l)).Length);
        Assert.Equal(Math.Round(bytes / 1_000_000.0, 3, MidpointRounding.ToEven), entry.GetProperty("size").GetDouble());
    }

    private static string[] Links(JsonElement images) => images.EnumerateArray().Select(i => i.GetString()!).ToArray();

    private (SKEncodedImageFormat Format, SKSizeI Size) Decode(string link)
    {
        using var codec = SKCodec.Create(PathOf(link));
        Assert.NotNull(codec);
        using var bitmap = SKBitmap.Decode(codec);
        Assert.NotNull(bitmap);
        return (codec.EncodedFormat, new SKSizeI(bitmap.Width, bitmap.Height));
    }
}
