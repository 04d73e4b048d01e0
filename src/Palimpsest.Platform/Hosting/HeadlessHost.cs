namespace Palimpsest.Platform.Hosting;

/// <summary>Runs the engine without a window on a fixed 1/60 s clock, as fast as it can.</summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost(Engine engine)
    {
        Engine = engine;
        // engine time does not follow the wall clock here, so neither may the arrival of what workers load
        LoadQueue.Of(engine).WaitForWorkers = true;
    }

    public Engine Engine { get; }

    /// <summary>Steps one frame.</summary>
    public void Step() => Engine.RunFrame(FrameSeconds);

    /// <summary>Steps <paramref name="frames"/> frames, or fewer when the application quits.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames && !Engine.Application.QuitRequested; i++) Step();
    }

    /// <summary>Steps until the condition holds after a frame; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Engine.Application.QuitRequested) return condition();
            Step();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Steps until the scene <paramref name="name"/> is active and has run its first frame.</summary>
    public bool StepUntilScene(string name, int maxFrames = 600) =>
        StepUntil(() => Engine.Scenes.ActiveSceneName == name && Engine.Scenes.ActiveScene.FramesRun >= 1, maxFrames);

    /// <summary>Runs the command-line way: until the frame limit, the named scene, or a quit. Returns the exit code.</summary>
    public int Run(int? frames, string? untilScene)
    {
        var limit = frames ?? (untilScene is null ? int.MaxValue : 60 * 600);
        for (var i = 0; i < limit; i++)
        {
            if (Engine.Application.QuitRequested) return Engine.Application.ExitCode ?? 0;
            Step();
            if (untilScene is not null && Engine.Scenes.ActiveSceneName == untilScene && Engine.Scenes.ActiveScene.FramesRun >= 1)
                return 0;
        }
        if (Engine.Application.QuitRequested) return Engine.Application.ExitCode ?? 0;
        if (untilScene is not null)
        {
            Engine.Log.Write($"The scene {untilScene} was not reached within {limit} frames.");
            return 1;
        }
        return 0;
    }
}
