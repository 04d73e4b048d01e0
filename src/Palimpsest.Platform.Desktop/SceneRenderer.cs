using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Material = Palimpsest.Platform.Rendering.Material;

namespace Palimpsest.Platform.Desktop;

/// <summary>Draws a render list with raylib: the opaque meshes, then the transparent ones blended without writing depth.</summary>
/// <remarks>
/// The engine's frame is left-handed (z forward); OpenGL's view space looks down −z. Mirroring z in the view matrix and
/// again in the projection leaves every clip-space position as it was, so world and model matrices go across unchanged;
/// only the winding reverses, which the mesh upload takes care of.
/// </remarks>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    private readonly Shader standard;
    private readonly Shader sprite;
    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientLocation;
    private Raylib_cs.Material material;

    public SceneRenderer()
    {
        standard = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.StandardFragment);
        sprite = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.SpriteFragment);
        lightDirectionLocation = Raylib.GetShaderLocation(standard, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(standard, "lightColor");
        ambientLocation = Raylib.GetShaderLocation(standard, "ambientColor");
        material = Raylib.LoadMaterialDefault();
    }

    public static System.Numerics.Matrix4x4 GlView(RenderList list) => (MirrorZ * list.View).ToNumerics();

    public static System.Numerics.Matrix4x4 GlProjection(RenderList list) => (list.Projection * MirrorZ).ToNumerics();

    public void Draw(RenderList list)
    {
        if (list.Camera is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(GlProjection(list));
        Rlgl.SetMatrixModelView(GlView(list));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetLight(list);
        PrepareTextures(list);

        foreach (var item in list.Opaque) DrawItem(item);

        Rlgl.DisableDepthMask();
        foreach (var item in list.Transparent)
        {
            // Blended without depth, a surface faded out to nothing leaves the frame as it was: it is not drawn, which
            // spares the rasteriser a whole-screen pass for every panorama of another period. Its picture still goes up,
            // so that it shows the moment the slider brings it in.
            if (!Visible(item))
            {
                GpuTexture.For(item.Material.MainTexture);
                continue;
            }
            // Sprites are seen from both sides, as quads and panoramas turned either way expect.
            if (item.Material.IsUnlit) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
            DrawItem(item);
        }

        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // what lies outside the view gets what is left of the upload budget, after everything drawn
        foreach (var item in list.OutOfView) GpuTexture.For(item.Material.MainTexture);
    }

    /// <summary>The upload budget goes first to the storage of every new texture about to be drawn (one large texture's a
    /// frame), then to what can be seen, nearest first: a panorama faded out to nothing waits for the one in view.</summary>
    private static void PrepareTextures(RenderList list)
    {
        var visible = list.Transparent.Where(Visible).Reverse().ToList();
        foreach (var item in visible.Concat(list.Opaque).Concat(list.Transparent.Where(i => !Visible(i))))
            GpuTexture.Reserve(item.Material.MainTexture);
        foreach (var item in visible) GpuTexture.For(item.Material.MainTexture);
    }

    private static bool Visible(RenderItem item) => item.Material.Color.A > 0f;

    private void SetLight(RenderList list)
    {
        var direction = list.LightDirection.Normalized.ToNumerics();
        var color = new System.Numerics.Vector3(list.LightColor.R, list.LightColor.G, list.LightColor.B);
        var ambient = new System.Numerics.Vector3(list.AmbientLight.R, list.AmbientLight.G, list.AmbientLight.B);
        Raylib.SetShaderValue(standard, lightDirectionLocation, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(standard, lightColorLocation, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(standard, ambientLocation, ambient, ShaderUniformDataType.Vec3);
    }

    private unsafe void DrawItem(RenderItem item)
    {
        if (GpuMesh.For(item.Mesh) is not { } mesh) return;
        material.Shader = ShaderFor(item.Material);
        var texture = GpuTexture.For(item.Material.MainTexture);
        // a picture still waiting for its upload shows nothing rather than a blank surface in its place
        if (texture is null && item.Material.MainTexture is { IsDestroyed: false, HasImage: true }) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Material.Color.ToRaylib();
        Raylib.DrawMesh(mesh, material, item.World.ToNumerics());
    }

    private Shader ShaderFor(Material m) => m.IsUnlit ? sprite : standard;

    public unsafe void Dispose()
    {
        Raylib.UnloadShader(standard);
        Raylib.UnloadShader(sprite);
        // The default material's shader and texture belong to raylib; free only its map array.
        Raylib.MemFree(material.Maps);
        material = default;
    }
}
