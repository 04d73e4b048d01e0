namespace Palimpsest.Platform.Devices;

/// <summary>The device's location service, read through this interface like the other sensors: whether the user switched
/// location on, and whether it runs.</summary>
public interface ILocationService
{
    /// <summary>The accuracy a start asks for when none is given, in metres.</summary>
    const float DefaultAccuracyInMeters = 10f;

    /// <summary>Whether the user has location services switched on for the device.</summary>
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>Starts the service; it fails at once when the user has location services off.</summary>
    void Start(float desiredAccuracyInMeters = DefaultAccuracyInMeters);

    void Stop();
}

/// <summary>Where a location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Running,
    Failed,
}
