using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Devices;

/// <summary>The image-target tracking engine: its one-time initialisation, reported a moment after it was started on the main
/// thread, and its camera, which the AR scene starts and stops; each frame it hands over the backend's latest finished frame.</summary>
public sealed class ArTrackingEngine : IFrameSystem
{
    /// <summary>How long the engine takes to initialise, in engine seconds.</summary>
    public const float InitializationSeconds = 0.3f;

    /// <summary>The failure of a camera started while no backend was set.</summary>
    public const string NoBackend = "no camera source is configured";

    /// <summary>The failure of a camera started while the user refuses the camera permission.</summary>
    public const string CameraRefused = "the camera permission was refused";

    /// <summary>The printed width of the targets, in metres, which the application sets; scripted targets are this wide. Until
    /// then, a page-sized 20 cm, at which side-by-side scripted targets all stay in the picture.</summary>
    public float TargetWidth { get; set; } = 0.2f;

    /// <summary>Whether the user refuses the camera now; the device services set it from the permissions.</summary>
    public Func<bool>? IsCameraRefused { get; set; }

    private readonly List<Action> initialized = new();
    private double? readyAt;
    private Func<IArBackend>? backendFactory;

    public bool IsInitialized { get; private set; }
    public int InitializationStarts { get; private set; }

    /// <summary>The running backend, between <see cref="StartCamera"/> and <see cref="StopCamera"/>.</summary>
    public IArBackend? Backend { get; private set; }

    /// <summary>The backend's state, or null while no camera runs.</summary>
    public ArBackendState? CameraState => Backend?.State ?? (cameraFailure is null ? null : ArBackendState.Failed);

    /// <summary>Why the camera could not run; null while it runs or was never started.</summary>
    public string? CameraFailure => Backend?.Failure ?? cameraFailure;
    private string? cameraFailure;

    /// <summary>The latest finished frame, or null before the first one.</summary>
    public ArFrame? LatestFrame { get; private set; }

    /// <summary>The targets tracked at this moment: those of the latest finished frame.</summary>
    public IReadOnlyList<TrackedTarget> TrackedTargets => LatestFrame?.Targets ?? [];

    /// <summary>The latest frame's picture, for the scene to show behind its 3D layer.</summary>
    /// <remarks>Kept for the whole run: it lives on between AR scenes, which release what nothing of theirs refers to.</remarks>
    public Texture CameraTexture { get; }

    private readonly Assets.AssetKeeper cameraTextureKeeper;

    public ArTrackingEngine()
    {
        CameraTexture = new Texture(1, 1, "AR camera") { Mipmaps = false };
        cameraTextureKeeper = CameraTexture.Keep();
    }

    /// <summary>Calls <paramref name="callback"/> once the engine has initialised, until the returned registration is
    /// disposed: a component registers for the life of its scene and disposes it when destroyed, so the engine, which lives
    /// for the whole run, holds nothing of a scene that was left.</summary>
    public IDisposable RegisterInitializedCallback(Action callback)
    {
        initialized.Add(callback);
        return new Registration(initialized, callback);
    }

    private sealed class Registration(List<Action> callbacks, Action callback) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            callbacks.Remove(callback);
        }
    }

    public void StartInitialization()
    {
        InitializationStarts++;
        readyAt ??= double.NaN; // the time is taken at the next frame, from the engine's clock
    }

    /// <summary>Sets what <see cref="StartCamera"/> runs on; the factory is called only when a camera is started.</summary>
    public void UseBackend(Func<IArBackend> factory) => backendFactory = factory;

    /// <summary>Opens the camera and starts tracking, unless it already runs.</summary>
    public void StartCamera()
    {
        if (Backend is not null) return;
        cameraFailure = null;
        LatestFrame = null;
        if (IsCameraRefused?.Invoke() == true)
        {
            cameraFailure = CameraRefused;
            return;
        }
        if (backendFactory is null)
        {
            cameraFailure = NoBackend;
            return;
        }
        try
        {
            Backend = backendFactory();
            Backend.Start();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            Backend?.Dispose();
            Backend = null;
            cameraFailure = e.Message;
        }
    }

    /// <summary>Closes the camera; the tracked targets are empty until it is started again.</summary>
    public void StopCamera()
    {
        Backend?.Dispose();
        Backend = null;
        LatestFrame = null;
        cameraFailure = null;
    }

    /// <summary>Turns a camera that can be turned (the virtual one); others ignore it.</summary>
    public void Look(float yawDegrees, float pitchDegrees) => Backend?.Look(yawDegrees, pitchDegrees);

    void IFrameSystem.OnInput(Engine engine)
    {
        TakeFrame();
        if (readyAt is not { } at) return;
        if (double.IsNaN(at))
        {
            readyAt = engine.Time.Time + InitializationSeconds;
            return;
        }
        if (engine.Time.Time < at) return;
        readyAt = null;
        IsInitialized = true;
        foreach (var callback in initialized.ToArray()) engine.Guard(callback, "AR initialised callback", callback);
    }

    private void TakeFrame()
    {
        if (Backend is not { State: ArBackendState.Running } backend) return;
        if (backend.TakeLatest() is not { } frame) return;
        LatestFrame = frame;
        CameraTexture.SetImage(frame.Width, frame.Height, frame.Rgba);
    }
}
