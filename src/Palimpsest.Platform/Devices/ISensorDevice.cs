namespace Palimpsest.Platform.Devices;

/// <summary>The sensors of the device the run stands for, with the flags that say which exist; the desktop, the simulated
/// phone and a recorded trace each provide one.</summary>
public interface ISensorDevice
{
    bool SupportsGyroscope { get; }
    bool SupportsAccelerometer { get; }
    IGyroscope Gyroscope { get; }
    IAccelerometer Accelerometer { get; }
    ICompass Compass { get; }
    ILocationService Location { get; }
}
