using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>The device's accelerometer, read through this interface like the other sensors.</summary>
/// <remarks>In units of g in the device's own frame (x right, y to the top in portrait, z out of the screen): a device at
/// rest reads the direction of gravity, (0, 0, −1) lying flat screen up and (0, −1, 0) held upright in portrait. A device
/// without one reads zero.</remarks>
public interface IAccelerometer
{
    Vector3 Acceleration { get; }
}
