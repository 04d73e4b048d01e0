namespace Palimpsest.Platform.Devices;

/// <summary>A location service that gives no position, only the switch the user controls and the running state; both
/// the desktop and the simulated phone use it.</summary>
public sealed class LocationService(bool enabledByUser) : ILocationService
{
    private bool enabledByUser = enabledByUser;

    public bool IsEnabledByUser => enabledByUser;
    public LocationServiceStatus Status { get; private set; }
    public float DesiredAccuracyInMeters { get; private set; } = ILocationService.DefaultAccuracyInMeters;

    public void Start(float desiredAccuracyInMeters = ILocationService.DefaultAccuracyInMeters)
    {
        DesiredAccuracyInMeters = desiredAccuracyInMeters;
        Status = enabledByUser ? LocationServiceStatus.Running : LocationServiceStatus.Failed;
    }

    public void Stop() => Status = LocationServiceStatus.Stopped;

    /// <summary>The user switches location services on or off; a running service fails when they go off.</summary>
    public void SetEnabledByUser(bool enabled)
    {
        enabledByUser = enabled;
        if (!enabled && Status == LocationServiceStatus.Running) Status = LocationServiceStatus.Failed;
    }
}
