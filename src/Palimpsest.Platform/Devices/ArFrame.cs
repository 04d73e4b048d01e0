namespace Palimpsest.Platform.Devices;

/// <summary>A finished camera frame of the AR engine: its picture and the targets found in it.</summary>
/// <param name="Number">Counts the frames of one run of the camera, from 1.</param>
/// <param name="Width">The picture's width in pixels.</param>
/// <param name="Height">The picture's height in pixels.</param>
/// <param name="Rgba">Width × height × 4 bytes, top row first.</param>
/// <param name="VerticalFieldOfView">The camera's vertical field of view in degrees, calibrated or assumed.</param>
/// <param name="Targets">The targets tracked in this frame, in the tracker's order.</param>
public sealed record ArFrame(long Number, int Width, int Height, byte[] Rgba, float VerticalFieldOfView, IReadOnlyList<TrackedTarget> Targets);
