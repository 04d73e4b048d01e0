using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>What the motion sensors read at one moment: gyroscope attitude and rate (radians per second), acceleration in
/// g, true and magnetic heading in degrees; one row of a recorded trace.</summary>
public readonly record struct SensorReading(Quaternion Attitude, Vector3 Rate, Vector3 Acceleration, float TrueHeading,
    float MagneticHeading);
