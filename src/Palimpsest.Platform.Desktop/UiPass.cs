using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;
using Raylib_cs;

namespace Palimpsest.Platform.Desktop;

/// <summary>Draws the frame's UI rectangles over the 3D view, in list order, in window pixels with y down, clipped where asked.</summary>
internal sealed class UiPass
{
    private readonly UiDrawList list = new();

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
        foreach (var command in list.Commands)
        {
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
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Draw(UiDrawCommand command)
    {
        var r = command.ScreenRect;
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var tint = command.Color.ToRaylib();
        if (GpuTexture.For(command.Texture) is { } texture)
        {
            var uv = command.Uv;
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, System.Numerics.Vector2.Zero, 0f, tint);
        }
        else if (command.Texture is null)
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
    }
}
