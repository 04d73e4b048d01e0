using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Devices;

/// <summary>The sensors of a desktop computer: no gyroscope, no accelerometer, a compass that reads 0 and location
/// services that are off (there is no location hardware; the permission can still be asked and granted).</summary>
public sealed class DesktopDevice : ISensorDevice, IGyroscope, IAccelerometer, ICompass
{
    public bool SupportsGyroscope => false;
    public bool SupportsAccelerometer => false;
    public IGyroscope Gyroscope => this;
    public IAccelerometer Accelerometer => this;
    public ICompass Compass => this;
    public ILocationService Location { get; } = new LocationService(enabledByUser: false);

    bool IGyroscope.Enabled { get; set; }
    Quaternion IGyroscope.Attitude => Quaternion.Identity;
    Vector3 IGyroscope.RotationRateUnbiased => Vector3.Zero;
    Vector3 IAccelerometer.Acceleration => Vector3.Zero;
    bool ICompass.Enabled { get; set; }
    float ICompass.TrueHeading => 0f;
    float ICompass.MagneticHeading => 0f;
}
