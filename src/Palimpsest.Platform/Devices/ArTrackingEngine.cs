using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Devices;

/// <summary>The image-target tracking engine's start-up: callbacks registered for its initialisation, which the desktop engine reports a moment after it was started, on the main thread.</summary>
public sealed class ArTrackingEngine : IFrameSystem
{
    /// <summary>How long the desktop engine takes to initialise, in engine seconds.</summary>
    public const float InitializationSeconds = 0.3f;

    private readonly List<Action> initialized = new();
    private double? readyAt;

    public bool IsInitialized { get; private set; }
    public int InitializationStarts { get; private set; }

    public void RegisterInitializedCallback(Action callback) => initialized.Add(callback);

    public void StartInitialization()
    {
        InitializationStarts++;
        readyAt ??= double.NaN; // the time is taken at the next frame, from the engine's clock
    }

    void IFrameSystem.OnInput(Engine engine)
    {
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
}
