using Palimpsest.Platform.Devices;

namespace Palimpsest.Tests.Ar;

/// <summary>A camera whose pictures have a chosen size and field of view, reporting the targets a test sets: for the scene's
/// placement on cameras other than the scripted one's 640 × 480 at 50°.</summary>
internal sealed class PictureBackend(int width, int height, float fieldOfView) : IArBackend
{
    private readonly byte[] picture = new byte[width * height * 4];
    private long number;

    public IReadOnlyList<TrackedTarget> Targets { get; set; } = [];
    public ArBackendState State { get; private set; } = ArBackendState.Starting;
    public string? Failure => null;
    public int Width => width;
    public int Height => height;
    public float FieldOfView => fieldOfView;

    public void Start() => State = ArBackendState.Running;

    public ArFrame? TakeLatest() => State == ArBackendState.Running ? new ArFrame(++number, width, height, picture, fieldOfView, Targets) : null;

    public void Dispose() { }
}
