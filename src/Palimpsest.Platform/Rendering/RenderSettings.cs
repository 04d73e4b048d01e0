using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Rendering;

/// <summary>The lighting that belongs to the whole run rather than to an object: ambient light and the light used when a scene has none.</summary>
public sealed class RenderSettings : IFrameSystem
{
    /// <summary>Added to every lit surface whatever its orientation.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.38f);

    /// <summary>Lights "Standard" materials in scenes without a light of their own, so that a model never shows as a black shape.</summary>
    public Vector3 DefaultLightDirection { get; set; } = (Quaternion.Euler(50f, -30f, 0f) * Vector3.Forward).Normalized;

    public Color DefaultLightColor { get; set; } = new(0.9f, 0.9f, 0.85f);

    /// <summary>The settings of an engine, created with their defaults on first use.</summary>
    public static RenderSettings Of(Engine engine) => engine.GetOrAddSystem(() => new RenderSettings());
}
