using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.HomeScreen;

/// <summary>An evening sky around the ring: a large inside sphere shaded from a warm haze at the horizon to a deep zenith.</summary>
public static class SkyDome
{
    public static Mesh Create(float radius, Color zenith, Color horizon, Color below)
    {
        var mesh = Mesh.CreateInsideSphere(48, 24, radius);
        var colors = new Color[mesh.VertexCount];
        for (var i = 0; i < colors.Length; i++)
        {
            var height = mesh.Vertices[i].Y / radius;
            colors[i] = height >= 0f
                ? Color.Lerp(horizon, zenith, MathF.Pow(MathUtil.Clamp01(height / 0.45f), 0.55f))
                : Color.Lerp(horizon, below, MathUtil.Clamp01(-height / 0.08f));
        }
        mesh.Colors = colors;
        mesh.Name = "Sky Dome";
        return mesh;
    }
}
