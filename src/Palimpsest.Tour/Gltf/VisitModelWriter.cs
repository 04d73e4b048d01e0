using System.Numerics;
using Palimpsest.Tour.Render;
using Palimpsest.Tour.Scene;
using SharpGLTF.Schema2;

namespace Palimpsest.Tour.Gltf;

/// <summary>
/// Writes a visit's 3D package: a glTF binary whose one top-level node, named after the visit, holds a low-poly
/// model of the square (one child node per part, vertex-coloured) and one direct child named "Marker" per
/// point of interest. Units are metres, y up. glTF is right-handed while the tour is left-handed: the tour's
/// x (east) is written as glTF −x, y and z are kept, so the glb's +z is the tour's +z (north, towards the
/// church) and a loader that negates x gets the tour frame back.
/// </summary>
internal static class VisitModelWriter
{
    public static byte[] Write(string title, SquareScene scene, IReadOnlyList<Vector3> markers)
    {
        var model = ModelRoot.CreateModel();
        model.Asset.Generator = "Palimpsest.Pack";
        var material = model.CreateMaterial("Couleur");
        material.InitializePBRMetallicRoughness();
        var baseColour = material.FindChannel("BaseColor")!.Value;
        baseColour.Color = Vector4.One;
        var mr = material.FindChannel("MetallicRoughness")!.Value;
        mr.SetFactor("MetallicFactor", 0);
        mr.SetFactor("RoughnessFactor", 0.9f);

        var root = model.UseScene("Scene").CreateNode(title);
        var parts = new SortedDictionary<string, MeshData>(StringComparer.Ordinal);
        MeshData Part(string name) => parts.TryGetValue(name, out var m) ? m : parts[name] = new MeshData();

        AddGround(scene.Period, Part("Sol"));
        foreach (var solid in scene.Solids)
        {
            if (solid.Part == "Ville") continue;
            var colour = FlatColour(solid);
            if (solid.IsBall) Part(solid.Part).AddBall(solid.Centre, solid.Radius, colour);
            else Part(solid.Part).AddSolid(solid, colour);
        }
        foreach (var house in scene.Houses) AddWindows(house, Part("Fenetres"));

        foreach (var (name, data) in parts)
        {
            var node = root.CreateNode(name);
            node.Mesh = data.ToMesh(model, name, material);
        }
        foreach (var p in markers)
        {
            var marker = root.CreateNode("Marker");
            marker.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, ToGltf(p));
        }
        return model.WriteGLB().ToArray();
    }

    public static Vector3 ToGltf(Vector3 p) => new(-p.X, p.Y, p.Z);

    private static Vector4 FlatColour(Solid s)
    {
        var c = s.Surface.Kind switch
        {
            SurfaceKind.Glass => s.Surface.Colour * 0.5f,
            SurfaceKind.Vehicle => s.Surface.Colour,
            SurfaceKind.Foliage => s.Surface.Colour * 1.1f,
            _ => s.Surface.Colour,
        };
        return new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1);
    }

    private static void AddGround(Period period, MeshData ground)
    {
        var street = period switch
        {
            Period.Y1780 => new Vector3(0.46f, 0.39f, 0.30f),
            Period.Today => new Vector3(0.28f, 0.28f, 0.29f),
            _ => new Vector3(0.48f, 0.45f, 0.41f),
        };
        var square = period switch
        {
            Period.Y1780 => new Vector3(0.50f, 0.43f, 0.33f),
            Period.Today => new Vector3(0.70f, 0.67f, 0.62f),
            _ => new Vector3(0.52f, 0.49f, 0.45f),
        };
        ground.AddQuad(new Vector3(-48, 0, -42), new Vector3(48, 0, -42), new Vector3(48, 0, 66), new Vector3(-48, 0, 66), new Vector4(street, 1));
        const float y = 0.02f;
        float w = SquareBuilder.HalfWidth, d = SquareBuilder.HalfDepth;
        ground.AddQuad(new Vector3(-w, y, -d), new Vector3(w, y, -d), new Vector3(w, y, d), new Vector3(-w, y, d), new Vector4(square, 1));
    }

    /// <summary>Dark window panes just in front of the side of a house that faces the square.</summary>
    private static void AddWindows(Solid house, MeshData windows)
    {
        var f = house.Surface.Facade!;
        const float gap = 0.04f;
        Vector3 origin, along, normal;
        float width;
        if (house.Min.Z >= SquareBuilder.HalfDepth - 0.01f)
        {
            origin = new Vector3(house.Min.X, 0, house.Min.Z - gap); along = Vector3.UnitX; normal = -Vector3.UnitZ; width = house.Max.X - house.Min.X;
        }
        else if (house.Max.Z <= -SquareBuilder.HalfDepth + 0.01f)
        {
            origin = new Vector3(house.Min.X, 0, house.Max.Z + gap); along = Vector3.UnitX; normal = Vector3.UnitZ; width = house.Max.X - house.Min.X;
        }
        else if (house.Max.X <= -SquareBuilder.HalfWidth + 0.01f)
        {
            origin = new Vector3(house.Max.X + gap, 0, house.Min.Z); along = Vector3.UnitZ; normal = Vector3.UnitX; width = house.Max.Z - house.Min.Z;
        }
        else
        {
            origin = new Vector3(house.Min.X - gap, 0, house.Min.Z); along = Vector3.UnitZ; normal = -Vector3.UnitX; width = house.Max.Z - house.Min.Z;
        }
        int bays = f.BayCount(width);
        float bay = width / bays;
        var glass = new Vector4(0.10f, 0.11f, 0.14f, 1);
        var shop = new Vector4(0.16f, 0.13f, 0.10f, 1);
        for (int fi = 0; fi < f.Floors; fi++)
        {
            for (int b = 0; b < bays; b++)
            {
                var centre = origin + along * ((b + 0.5f) * bay);
                float y0, y1, half;
                if (fi == 0 && f.ShopFront)
                {
                    y0 = 0.4f; y1 = 2.75f; half = bay / 2 - 0.3f;
                }
                else
                {
                    float sill = fi == 0 ? 1.1f : 0.9f;
                    y0 = fi * f.FloorHeight + sill;
                    y1 = fi * f.FloorHeight + MathF.Min(sill + f.WindowHeight, f.FloorHeight - 0.25f);
                    half = f.WindowWidth / 2;
                }
                var a = centre - along * half;
                var c = centre + along * half;
                windows.AddQuad(a + Vector3.UnitY * y0, c + Vector3.UnitY * y0, c + Vector3.UnitY * y1, a + Vector3.UnitY * y1, fi == 0 && f.ShopFront ? shop : glass, normal);
            }
        }
    }

    /// <summary>Triangles of one part, flat-shaded, in the tour's frame until written.</summary>
    private sealed class MeshData
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector4> colours = [];

        public void AddSolid(Solid s, Vector4 colour)
        {
            for (int f = 0; f < s.Faces.Length; f++)
            {
                var face = s.Faces[f];
                for (int i = 1; i + 1 < face.Length; i++)
                    AddTriangle(s.Vertices[face[0]], s.Vertices[face[i]], s.Vertices[face[i + 1]], s.Normals[f], colour);
            }
        }

        public void AddBall(Vector3 centre, float radius, Vector4 colour)
        {
            const int segments = 10, rings = 6;
            Vector3 At(int ring, int seg)
            {
                float theta = MathF.PI * ring / rings, phi = 2 * MathF.PI * seg / segments;
                return centre + radius * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
            for (int r = 0; r < rings; r++)
            {
                for (int s = 0; s < segments; s++)
                {
                    var a = At(r, s); var b = At(r, s + 1); var c = At(r + 1, s + 1); var d = At(r + 1, s);
                    var mid = (a + b + c + d) / 4 - centre;
                    if (r > 0) AddOriented(a, b, c, mid, colour);
                    if (r < rings - 1) AddOriented(a, c, d, mid, colour);
                }
            }
        }

        public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 colour, Vector3? outward = null)
        {
            var n = outward ?? Vector3.UnitY;
            AddOriented(a, b, c, n, colour);
            AddOriented(a, c, d, n, colour);
        }

        private void AddOriented(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector4 colour)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, outward) < 0)
            {
                (b, c) = (c, b);
                n = -n;
            }
            AddTriangle(a, b, c, n, colour);
        }

        /// <summary>Adds a triangle whose cross product (b − a) × (c − a) points along the outward normal n.</summary>
        private void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector4 colour)
        {
            // Mirroring x reverses the cross product, so (a, c, b) is counter-clockwise seen from outside in glTF.
            positions.Add(ToGltf(a));
            positions.Add(ToGltf(c));
            positions.Add(ToGltf(b));
            var gn = ToGltf(n);
            normals.Add(gn); normals.Add(gn); normals.Add(gn);
            colours.Add(colour); colours.Add(colour); colours.Add(colour);
        }

        public Mesh ToMesh(ModelRoot model, string name, Material material)
        {
            var mesh = model.CreateMesh(name);
            var primitive = mesh.CreatePrimitive();
            primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
            primitive.SetVertexAccessor("POSITION", Accessor(model, positions));
            primitive.SetVertexAccessor("NORMAL", Accessor(model, normals));
            primitive.SetVertexAccessor("COLOR_0", Accessor(model, colours));
            var indices = new byte[positions.Count * 4];
            for (int i = 0; i < positions.Count; i++) BitConverter.TryWriteBytes(indices.AsSpan(i * 4), (uint)i);
            var indexView = model.UseBufferView(indices, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(indexView, 0, positions.Count, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);
            primitive.Material = material;
            return mesh;
        }

        private static Accessor Accessor(ModelRoot model, List<Vector3> values)
        {
            var bytes = new byte[values.Count * 12];
            for (int i = 0; i < values.Count; i++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12), values[i].X);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 4), values[i].Y);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 12 + 8), values[i].Z);
            }
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var accessor = model.CreateAccessor();
            accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
            return accessor;
        }

        private static Accessor Accessor(ModelRoot model, List<Vector4> values)
        {
            var bytes = new byte[values.Count * 16];
            for (int i = 0; i < values.Count; i++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 16), values[i].X);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 16 + 4), values[i].Y);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 16 + 8), values[i].Z);
                BitConverter.TryWriteBytes(bytes.AsSpan(i * 16 + 12), values[i].W);
            }
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var accessor = model.CreateAccessor();
            accessor.SetVertexData(view, 0, values.Count, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC4, EncodingType.FLOAT, false));
            return accessor;
        }
    }
}
