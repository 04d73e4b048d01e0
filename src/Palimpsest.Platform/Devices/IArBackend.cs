namespace Palimpsest.Platform.Devices;

/// <summary>What the AR engine runs on: a camera and a tracker that work off the main thread and hand over their latest
/// finished frame when the main thread asks.</summary>
public interface IArBackend : IDisposable
{
    /// <summary>Opens the camera and starts tracking; returns at once, the work goes on in the background.</summary>
    void Start();

    /// <summary>Starting until the first frame can be taken, then Running, or Failed when there is no camera to run on.</summary>
    ArBackendState State { get; }

    /// <summary>Why the backend failed, in words a log can carry; null unless <see cref="State"/> is Failed.</summary>
    string? Failure { get; }

    /// <summary>The newest frame finished since the last call, or null when none is new. Called on the main thread.</summary>
    ArFrame? TakeLatest();

    /// <summary>Turns the camera's view by a step, for sources that can be turned (the virtual camera): degrees of yaw to the
    /// right and of pitch up.</summary>
    void Look(float yawDegrees, float pitchDegrees) { }
}

/// <summary>The life of an AR backend.</summary>
public enum ArBackendState { Starting, Running, Failed }
