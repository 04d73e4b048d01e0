using Palimpsest.Platform.Devices;

namespace Palimpsest.Platform.Tracking;

/// <summary>The desktop AR backend: reads a camera source and tracks the database's targets on a worker thread; the main
/// thread takes the latest finished frame.</summary>
public sealed class TrackingBackend : IArBackend
{
    private readonly Func<ICameraSource> openSource;
    private readonly TargetDatabase targets;

    /// <param name="openSource">Opens the camera; called on <see cref="Start"/>. It throws, or its source's first read fails,
    /// when there is no camera: the backend then fails without tracking anything.</param>
    public TrackingBackend(Func<ICameraSource> openSource, TargetDatabase targets)
    {
        this.openSource = openSource;
        this.targets = targets;
    }

    public ArBackendState State { get; private set; } = ArBackendState.Starting;
    public string? Failure { get; private set; }

    public void Start()
    {
        _ = openSource;
        _ = targets;
        State = ArBackendState.Failed;
        Failure = "the tracker is not built yet";
    }

    public ArFrame? TakeLatest() => null;

    public void Dispose() { }
}
