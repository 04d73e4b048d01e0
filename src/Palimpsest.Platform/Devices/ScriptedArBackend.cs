using System.Numerics;

namespace Palimpsest.Platform.Devices;

/// <summary>An AR backend whose tracked targets are set by a test or a script, with a plain grey picture: the scenes built on the
/// AR engine can be stepped without a camera or a tracker.</summary>
public sealed class ScriptedArBackend : IArBackend
{
    public const int Width = 640;
    public const int Height = 480;
    public const float FieldOfView = 50f;

    private IReadOnlyList<TrackedTarget> targets = [];
    private long number;

    public ArBackendState State { get; private set; } = ArBackendState.Starting;
    public string? Failure { get; private set; }
    public int Starts { get; private set; }
    public bool Disposed { get; private set; }

    /// <summary>When set before <see cref="Start"/>, the backend fails with this reason.</summary>
    public string? FailWith { get; set; }

    public (float Yaw, float Pitch) Looked { get; private set; }

    public void Start()
    {
        Starts++;
        if (FailWith is { } reason)
        {
            State = ArBackendState.Failed;
            Failure = reason;
            return;
        }
        State = ArBackendState.Running;
    }

    /// <summary>The targets every following frame reports, until set again.</summary>
    public void Track(params TrackedTarget[] tracked)
    {
        targets = tracked;
    }

    /// <summary>A target facing the camera squarely, one metre ahead, with its corners around the middle of the picture.</summary>
    public static TrackedTarget Facing(string name, float x = 0, float y = 0)
    {
        var cx = Width / 2f + x * 200;
        var cy = Height / 2f - y * 200;
        Vector2[] corners = [new(cx - 100, cy - 100), new(cx + 100, cy - 100), new(cx + 100, cy + 100), new(cx - 100, cy + 100)];
        return new TrackedTarget(name, corners, new Vector3(x, y, 1), Quaternion.Identity);
    }

    public ArFrame? TakeLatest()
    {
        if (State != ArBackendState.Running) return null;
        number++;
        return new ArFrame(number, Width, Height, Grey, FieldOfView, targets);
    }

    public void Look(float yawDegrees, float pitchDegrees) => Looked = (Looked.Yaw + yawDegrees, Looked.Pitch + pitchDegrees);

    public void Dispose() => Disposed = true;

    private static readonly byte[] Grey = MakeGrey();

    private static byte[] MakeGrey()
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (90, 90, 90, 255);
        return rgba;
    }
}
