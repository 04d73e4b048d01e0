using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>The device's gyroscope, read through this interface so that a desktop, a simulated phone and a recorded trace
/// can stand in for the real sensor.</summary>
/// <remarks>Readings are in the device's own right-handed frame: x to the right and y to the top of the device held in
/// portrait, z out of the screen. A gyroscope that is not switched on reads identity and no rotation.</remarks>
public interface IGyroscope
{
    bool Enabled { get; set; }

    /// <summary>The device's rotation from the right-handed world frame (x east, y north, z up) into its own frame:
    /// identity is the device lying flat, screen up, its top pointing north.</summary>
    Quaternion Attitude { get; }

    /// <summary>Radians per second about the device's own axes, drift removed; positive turns are counter-clockwise seen
    /// from the axis' positive end.</summary>
    Vector3 RotationRateUnbiased { get; }
}
