using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.UI;
using Raylib_cs;

namespace Palimpsest.Platform.Desktop;

/// <summary>Draws the frame's UI rectangles over the 3D view, in list order, in window pixels with y down, clipped where asked.</summary>
internal sealed class UiPass
{
    private readonly UiDrawList list = new();
    private Shader coverage;
    private int coverageGeneration;
    private bool coverageBound;

    public void Draw(Engine engine, int width, int height)
    {
        UiRenderer.Build(engine, list);
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Transpose(
            System.Numerics.Matrix4x4.CreateOrthographicOffCenter(0f, width, height, 0f, -1f, 1f)));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();

        Rect? scissor = null;
        coverageBound = false;
        foreach (var command in list.Commands)
        {
            if (!command.CanShowIn(width, height))
            {
                // A closed panel waits beside the window: its pictures still go up, so that they are there when it slides in.
                GpuTexture.For(command.Texture);
                continue;
            }
            if (command.Clip != scissor)
            {
                Rlgl.DrawRenderBatchActive();
                if (command.Clip is { } clip)
                {
                    Rlgl.EnableScissorTest();
                    var x = (int)MathF.Floor(clip.X);
                    var y = (int)MathF.Floor(clip.Y);
                    var w = (int)MathF.Ceiling(clip.XMax) - x;
                    var h = (int)MathF.Ceiling(clip.YMax) - y;
                    Rlgl.Scissor(x, height - (y + h), Math.Max(0, w), Math.Max(0, h));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
                scissor = command.Clip;
            }
            Draw(command);
        }
        Rlgl.DrawRenderBatchActive();
        if (coverageBound) Raylib.EndShaderMode();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Switches to the coverage shader for single-channel textures and back, only where the kind changes, so that
    /// a run of glyphs stays one batch.</summary>
    private void UseCoverage(bool wanted)
    {
        if (wanted == coverageBound) return;
        if (wanted)
        {
            if (coverageGeneration != GpuContext.Generation)
            {
                coverage = Raylib.LoadShaderFromMemory(ShaderSources.BatchVertex, ShaderSources.CoverageFragment);
                coverageGeneration = GpuContext.Generation;
            }
            Raylib.BeginShaderMode(coverage);
        }
        else
        {
            Raylib.EndShaderMode();
        }
        coverageBound = wanted;
    }

    private void Draw(UiDrawCommand command)
    {
        var r = command.ScreenRect;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var tint = command.Color.ToRaylib();
        if (GpuTexture.For(command.Texture) is { } texture)
        {
            UseCoverage(command.Texture!.Format == TextureFormat.Alpha8 && !GlTextures.Available);
            var uv = command.Uv;
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        }
        else if (command.Texture is null)
        {
            UseCoverage(false);
            Raylib.DrawRectangleRec(dest, tint);
        }
    }
}
