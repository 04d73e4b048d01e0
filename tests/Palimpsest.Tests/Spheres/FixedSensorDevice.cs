using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Tests.Spheres;

/// <summary>A device without a gyroscope whose accelerometer flag and compass are fixed, for the combinations neither the
/// desktop nor the simulated phone has (an accelerometer without gyroscope, a compass without accelerometer).</summary>
/// <remarks>With <c>headings</c>, each read of the true heading gives the next of them, and the last one from then on.</remarks>
internal sealed class FixedSensorDevice(bool accelerometer, float heading, params float[] headings)
    : ISensorDevice, IGyroscope, IAccelerometer, ICompass
{
    private int reads;

    public bool SupportsGyroscope => false;
    public bool SupportsAccelerometer => accelerometer;
    public IGyroscope Gyroscope => this;
    public IAccelerometer Accelerometer => this;
    public ICompass Compass => this;
    public ILocationService Location { get; } = new LocationService(enabledByUser: false);

    bool IGyroscope.Enabled { get; set; }
    bool ICompass.Enabled { get; set; }
    Quaternion IGyroscope.Attitude => Quaternion.Identity;
    Vector3 IGyroscope.RotationRateUnbiased => Vector3.Zero;
    Vector3 IAccelerometer.Acceleration => accelerometer ? new Vector3(0f, -1f, 0f) : Vector3.Zero;
    float ICompass.TrueHeading => Compass.Enabled ? NextHeading() : 0f;
    float ICompass.MagneticHeading => Compass.Enabled ? heading : 0f;

    private float NextHeading() => headings.Length == 0 ? heading : headings[Math.Min(reads++, headings.Length - 1)];
}
