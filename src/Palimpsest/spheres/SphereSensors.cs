using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Spheres;

/// <summary>What the panorama reads from the device: capabilities, compass, location service and accelerometer.</summary>
/// <remarks>The one place the Spheres scene asks the device, so that real sensors replace <see cref="Desktop"/> without
/// touching the controller.</remarks>
public interface ISphereSensors
{
    bool HasGyroscope { get; }
    bool HasAccelerometer { get; }

    /// <summary>Degrees, 0 = true north, clockwise.</summary>
    float TrueHeading { get; }

    /// <summary>Whether the user has enabled location services.</summary>
    bool LocationEnabled { get; }

    /// <summary>In units of g, in the device's own frame.</summary>
    Vector3 Acceleration { get; }

    void StartLocation();
    void EnableCompass();
}

/// <summary>The readings of the sensors a panorama uses, with the desktop's answers as the default.</summary>
public static class SphereSensors
{
    /// <summary>A desktop: no gyroscope, no accelerometer, a compass that reads 0, no location service.</summary>
    public static readonly ISphereSensors Desktop = new DesktopSensors();

    private sealed class DesktopSensors : ISphereSensors
    {
        public bool HasGyroscope => false;
        public bool HasAccelerometer => false;
        public float TrueHeading => 0f;
        public bool LocationEnabled => false;
        public Vector3 Acceleration => Vector3.Zero;
        public void StartLocation() { }
        public void EnableCompass() { }
    }
}
