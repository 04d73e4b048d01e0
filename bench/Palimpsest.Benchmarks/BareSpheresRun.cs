using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Palimpsest.Benchmarks;

/// <summary>The yardstick: the same four textured spheres drawn by raylib alone, with its default shader and no engine.</summary>
public static class BareSpheresRun
{
    /// <param name="slices">Segments round each sphere; the rings are half as many.</param>
    /// <param name="alphas">The opacity of each sphere, innermost first (<see cref="SphereScene.AlphaOf"/> by default); a sphere
    /// at 0 is not drawn, as it would leave the frame unchanged.</param>
    public static unsafe (double MsPerFrame, int Frames, double CpuMsPerFrame) Run(IReadOnlyList<byte[]> jpegs, int width, int height, int warmup, int frames,
        int slices = 64, IReadOnlyList<float>? alphas = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Bare raylib spheres");
        Raylib.SetTargetFPS(0);

        var mesh = InsideSphere(slices, slices / 2);
        Raylib.UploadMesh(ref mesh, false);
        var textures = new Texture2D[SphereScene.SphereCount];
        var materials = new Material[SphereScene.SphereCount];
        for (var i = 0; i < textures.Length; i++)
        {
            var image = Raylib.LoadImageFromMemory(".jpg", jpegs[i % jpegs.Count]);
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.GenTextureMipmaps(ref textures[i]);
            Raylib.SetTextureFilter(textures[i], TextureFilter.Trilinear);
            materials[i] = Raylib.LoadMaterialDefault();
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = textures[i];
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, (int)MathF.Round(AlphaOf(i) * 255f));
        }
        float AlphaOf(int i) => alphas is null ? SphereScene.AlphaOf(i) : alphas[i];
        var camera = new Camera3D(Vector3.Zero, new Vector3(0f, 0f, -1f), Vector3.UnitY, 60f, CameraProjection.Perspective);

        var watch = new Stopwatch();
        var cpuAtStart = TimeSpan.Zero;
        var measured = 0;
        for (var frame = 0; frame <= warmup + frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == warmup)
            {
                watch.Start();
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            else if (frame > warmup) measured++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(camera);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            for (var i = SphereScene.SphereCount - 1; i >= 0; i--)
                if (AlphaOf(i) > 0f) Raylib.DrawMesh(mesh, materials[i], Matrix4x4.CreateScale(SphereScene.ScaleOf(i)));
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        watch.Stop();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;

        foreach (var texture in textures) Raylib.UnloadTexture(texture);
        foreach (var material in materials) Raylib.MemFree(material.Maps);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return (measured == 0 ? double.NaN : watch.Elapsed.TotalMilliseconds / measured, measured, measured == 0 ? double.NaN : cpu.TotalMilliseconds / measured);
    }

    /// <summary>A radius-0.5 sphere with inward faces in raylib's right-handed frame, the same grid as the engine's.</summary>
    private static unsafe Mesh InsideSphere(int columns, int rows)
    {
        var mesh = new Mesh((columns + 1) * (rows + 1), columns * rows * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var k = 0;
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= columns; i++, k++)
            {
                float u = (float)i / columns, v = (float)j / rows;
                var yaw = (u - 0.5f) * 2f * MathF.PI;
                var elevation = (v - 0.5f) * MathF.PI;
                var d = new Vector3(MathF.Sin(yaw) * MathF.Cos(elevation), MathF.Sin(elevation), -MathF.Cos(yaw) * MathF.Cos(elevation));
                mesh.Vertices[3 * k] = d.X * 0.5f; mesh.Vertices[3 * k + 1] = d.Y * 0.5f; mesh.Vertices[3 * k + 2] = d.Z * 0.5f;
                mesh.Normals[3 * k] = -d.X; mesh.Normals[3 * k + 1] = -d.Y; mesh.Normals[3 * k + 2] = -d.Z;
                mesh.TexCoords[2 * k] = u; mesh.TexCoords[2 * k + 1] = 1f - v;
            }
        }
        var t = 0;
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var bl = (ushort)(j * (columns + 1) + i);
                var br = (ushort)(bl + 1);
                var tl = (ushort)(bl + columns + 1);
                var tr = (ushort)(tl + 1);
                mesh.Indices[t++] = bl; mesh.Indices[t++] = tr; mesh.Indices[t++] = tl;
                mesh.Indices[t++] = bl; mesh.Indices[t++] = br; mesh.Indices[t++] = tr;
            }
        }
        return mesh;
    }
}
