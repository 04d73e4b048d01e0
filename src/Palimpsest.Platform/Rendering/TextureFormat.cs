namespace Palimpsest.Platform.Rendering;

/// <summary>How a texture lays out its pixels: full colour, or one coverage byte a pixel for masks such as glyphs.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: R, G, B, A with straight alpha.</summary>
    Rgba32,

    /// <summary>One byte a pixel: the alpha of white, so that the drawing colour tints it.</summary>
    Alpha8,
}
