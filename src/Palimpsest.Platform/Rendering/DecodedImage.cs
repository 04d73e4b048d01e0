namespace Palimpsest.Platform.Rendering;

/// <summary>An image decoded off the main thread: its size and RGBA pixels (rows from the top), ready to become a
/// texture's pixels without a copy.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Pixels);
