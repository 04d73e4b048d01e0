using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Hosting;

/// <summary>One run of the engine: the scene tree, frame tasks, time, storage and log, stepped one frame at a time by a host.</summary>
public sealed class Engine : IDisposable
{
    // Each engine runs on one thread at a time, so the one that thread last created or stepped is its current one; engines
    // on other threads (parallel tests, a second host) never see each other.
    [ThreadStatic] private static Engine? current;
    private readonly List<IFrameSystem> systems = new();
    private readonly List<SceneObject> templateRoots = new();
    private readonly List<bool> pendingFocus = new();
    private bool disposed;
    private readonly Dictionary<object, object?> slots = new(ReferenceEqualityComparer.Instance);

    public Engine(EngineOptions options)
    {
        current = this;
        Paths = options.Paths;
        Paths.EnsureCreated();
        Clock = options.Clock;
        Log = new EngineLog(System.IO.Path.Combine(Paths.PersistentDataPath, "logs", "palimpsest.log"), options.LogToConsole, options.ConsoleDetail);
        Preferences = new PreferencesStore(System.IO.Path.Combine(Paths.PersistentDataPath, PreferencesStore.FileName), Log.Write);
        Application = new ApplicationState { Platform = options.Platform };
        Web = options.Web;
        Lifecycle = new Lifecycle(this);
        Tasks = new FrameTaskScheduler(this);
        Scenes = new SceneManager(this);
        Assets = new AssetRegistry(this);
    }

    /// <summary>The engine the calling thread runs. Application code runs on its engine's thread only; worker threads have
    /// none and are handed what they need.</summary>
    public static Engine Current => CurrentOrNone ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine the calling thread runs, or null on a thread that runs none (or whose engine was disposed elsewhere).</summary>
    public static Engine? CurrentOrNone => current is { disposed: false } engine ? engine : null;

    /// <summary>Makes this the engine of the calling thread, for a host (or a test) that drives it from a thread other than
    /// the one that created it; stepping and loading a scene do it themselves.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Raised when an operation this engine's tasks await finishes, for a host that waits between frames.</summary>
    public TaskWakeup Wakeup { get; } = new();

    /// <summary>What this engine's web requests start with.</summary>
    public Web.WebOptions Web { get; set; }

    public FrameTime Time { get; } = new();
    public ApplicationState Application { get; }
    public SceneManager Scenes { get; }
    public AssetRegistry Assets { get; }
    public StoragePaths Paths { get; }
    public PreferencesStore Preferences { get; }
    public EngineLog Log { get; }
    public IClock Clock { get; }
    public Rendering.ScreenInfo Screen { get; } = new();

    /// <summary>Which frames the host's drawing runs in: every one unless something limits it for a while.</summary>
    public Rendering.DrawRate DrawRate { get; } = new();
    internal Lifecycle Lifecycle { get; }
    internal FrameTaskScheduler Tasks { get; }

    public int RunningTaskCount => Tasks.RunningCount;
    internal IReadOnlyList<SceneObject> TemplateRoots => templateRoots;

    /// <summary>Exceptions thrown by components and tasks, logged and kept so that tests can fail on them.</summary>
    public List<Exception> Errors { get; } = new();

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    /// <summary>The value this engine holds under <paramref name="key"/>, made with <paramref name="create"/> on first use.</summary>
    internal T Slot<T>(object key, Func<T> create)
    {
        if (slots.TryGetValue(key, out var value)) return (T)value!;
        var created = create();
        slots[key] = created;
        return created;
    }

    internal void SetSlot<T>(object key, T value) => slots[key] = value;

    public T? GetSystem<T>() where T : class, IFrameSystem => systems.OfType<T>().FirstOrDefault();

    /// <summary>The engine's system of type T, made with <paramref name="create"/> and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<T> create) where T : class, IFrameSystem
    {
        if (GetSystem<T>() is { } existing) return existing;
        var created = create();
        AddSystem(created);
        return created;
    }

    /// <summary>Records a change of application focus; components hear of it at the start of the next frame.
    /// A loss and a regain within one frame are both delivered, in order.</summary>
    public void SetFocus(bool hasFocus) => pendingFocus.Add(hasFocus);

    /// <summary>Runs one frame in its fixed order: focus changes, input, first frames, every-frame steps, frame tasks,
    /// animation, UI layout, drawing (when <see cref="DrawRate"/> finds it due), end-of-frame tasks, destructions, scene load.</summary>
    public void RunFrame(float deltaTime, Action? draw = null)
    {
        current = this;
        Time.Advance(deltaTime);

        foreach (var focus in pendingFocus.ToArray())
        {
            if (focus == Application.HasFocus) continue;
            Application.HasFocus = focus;
            Lifecycle.DispatchFocus(focus);
        }
        pendingFocus.Clear();
        foreach (var system in systems.ToArray()) Guard(system, "input", () => system.OnInput(this));

        Lifecycle.RunFirstFrames();
        Lifecycle.RunUpdates();
        Tasks.RunFrameStep();
        foreach (var system in systems.ToArray()) Guard(system, "animation", () => system.OnAnimate(this));
        foreach (var system in systems.ToArray()) Guard(system, "layout", () => system.OnLayout(this));

        if (draw is not null && DrawRate.IsDue(Time.Time)) draw();
        foreach (var system in systems.ToArray()) Guard(system, "frame end", () => system.OnFrameEnd(this));
        Tasks.RunEndOfFrame();
        Lifecycle.RunDestructions();
        Scenes.ActiveScene.FramesRun++;
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The most passes <see cref="RunFrameGap"/> makes between two frames, so that operations that keep finishing at
    /// once cannot keep the main thread busy until the next frame.</summary>
    public const int MaxGapPasses = 256;

    /// <summary>
    /// For a host that waits between frames: each time <paramref name="waitForWakeup"/> reports that an awaited operation has
    /// finished, resumes the tasks waiting for one that is done, so that a chain of transfers runs at the speed of the
    /// transfers rather than one link a frame. Stops when <paramref name="waitForWakeup"/> returns false (the next frame is
    /// due) or after <see cref="MaxGapPasses"/> passes.
    /// </summary>
    /// <returns>How many passes ran.</returns>
    public int RunFrameGap(Func<bool> waitForWakeup)
    {
        current = this;
        var passes = 0;
        while (passes < MaxGapPasses && waitForWakeup())
        {
            passes++;
            Tasks.ResumeFinishedWaits();
        }
        return passes;
    }

    internal void AddTemplateRoot(SceneObject template) => templateRoots.Add(template);
    internal void RemoveTemplateRoot(SceneObject template) => templateRoots.Remove(template);

    /// <summary>Runs application code so that one faulty component cannot stop the frame.</summary>
    internal void Guard(object source, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportException(source, step, e); }
    }

    internal void ReportException(object source, string step, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        Errors.Add(e);
        Log.WriteForUser($"Exception in {step} of {source}: {e.GetType().Name}: {e.Message}");
        Log.Write(e.StackTrace ?? "");
    }

    public void Dispose()
    {
        Lifecycle.Abandon();
        Log.Dispose();
        disposed = true;
        if (current == this) current = null;
    }
}
