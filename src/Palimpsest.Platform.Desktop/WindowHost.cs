using System.Diagnostics.CodeAnalysis;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Rendering;
using Raylib_cs;
using Vector2 = Palimpsest.Platform.Mathematics.Vector2;

namespace Palimpsest.Platform.Desktop;

/// <summary>Runs the engine in a real window: raylib draws the 3D view and the UI, the mouse and keyboard feed the input system,
/// and the frame clock follows the wall clock at the application's target frame rate.</summary>
[SuppressMessage("Design", "CA1001", Justification = "The scene renderer is released when the window closes, at the end of Run.")]
public sealed class WindowHost
{
    public const string NoDisplayMessage = "No display found: run it in a desktop session, under xvfb-run, or with --headless";
    public const int NoDisplayExitCode = 2;

    /// <summary>The longest step handed to the engine, so that a stall (a window drag, a long load) does not jump animations.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private readonly List<ScreenshotRequest> pendingScreenshots = new();
    private readonly List<ScreenshotRequest> takingScreenshots = new();
    private SceneRenderer? sceneRenderer;
    private readonly UiPass uiPass = new();
    private readonly FramePacer pacer = new();
    private int renderWidth;
    private int renderHeight;
    private IClipboard? clipboardBefore;
    private double previousFrameStart;
    private bool drawn;

    public WindowHost(Engine engine, WindowHostOptions? options = null)
    {
        Engine = engine;
        Options = options ?? new WindowHostOptions();
    }

    public Engine Engine { get; }
    public WindowHostOptions Options { get; }

    /// <summary>Frames run since the window opened.</summary>
    public int FramesRun { get; private set; }

    /// <summary>False on Linux without an X11 or Wayland display, where raylib would crash opening its window.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Saves a PNG of the next frame drawn, once the UI is on it.</summary>
    public ScreenshotRequest RequestScreenshot(string path)
    {
        var request = new ScreenshotRequest(Path.GetFullPath(path));
        pendingScreenshots.Add(request);
        return request;
    }

    /// <summary>Runs until the window is closed (exit 0), the application quits (its exit code), the frame limit, or
    /// <paramref name="untilScene"/> has run a frame. Without a display it prints why and returns 2 at once.</summary>
    public int Run(string? untilScene = null)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        OpenWindow();
        var frameLog = Options.FrameLog is { } logPath ? new FrameLog(logPath) : null;
        if (frameLog is not null) Engine.AddSystem(frameLog);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var targetFps = -1;
            bool hasFocus = Raylib.IsWindowFocused();
            if (!hasFocus) Engine.SetFocus(false);
            var input = InputSystem.Of(Engine);
            var cursor = CursorShape.Arrow;
            if (Engine.GetSystem<ScriptRunner>() is { } script)
            {
                script.Screenshot ??= path => RequestScreenshot(path);
                script.MovePointer ??= MovePointer;
            }
            while (!Raylib.WindowShouldClose())
            {
                if (Engine.Application.QuitRequested) return Engine.Application.ExitCode ?? 0;
                if (Options.MaxFrames is { } max && FramesRun >= max) break;
                if (Engine.Application.TargetFrameRate != targetFps)
                {
                    targetFps = Engine.Application.TargetFrameRate;
                    Raylib.SetTargetFPS(0); // the pacer waits, so that finished transfers resume their tasks meanwhile
                }

                bool focused = Raylib.IsWindowFocused();
                if (focused != hasFocus)
                {
                    hasFocus = focused;
                    Engine.SetFocus(focused);
                }

                renderWidth = Math.Max(1, Raylib.GetRenderWidth());
                renderHeight = Math.Max(1, Raylib.GetRenderHeight());
                Engine.Screen.Width = renderWidth;
                Engine.Screen.Height = renderHeight;
                Engine.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().X;
                var position = Raylib.GetWindowPosition();
                Engine.Screen.Origin = ((int)position.X, (int)position.Y);

                var frameStart = wall.Elapsed.TotalMilliseconds;
                GpuTexture.Budget.BeginFrame();
                input.Feed(RaylibInput.Read(renderWidth, renderHeight));
                // Measured here rather than by raylib, which times only the frames it draws.
                var dt = FramesRun == 0 ? 1f / Math.Max(1, targetFps <= 0 ? 60 : targetFps) : (float)((frameStart - previousFrameStart) / 1000);
                previousFrameStart = frameStart;
                drawn = false;
                Engine.RunFrame(Math.Clamp(dt, 0f, MaxFrameSeconds), DrawFrame);
                FramesRun++;
                // Read from the engine's input, so that a script's key F11 toggles as the real key does.
                if (input.GetKeyDown(Key.F11)) Raylib.ToggleBorderlessWindowed();
                if (!drawn)
                {
                    Raylib.PollInputEvents(); // a drawn frame polls in EndDrawing
                    if (frameLog is not null) FrameLog.Mark(Engine, "not drawn");
                }
                if (frameLog is not null)
                    foreach (var upload in GpuTexture.Budget.UploadedThisFrame) FrameLog.Mark(Engine, "upload " + upload);
                if (GpuTexture.Freed.ShouldCollect(GpuTexture.Budget.UploadedThisFrame.Count > 0 || GpuTexture.Budget.DeferredThisFrame > 0))
                {
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                    if (frameLog is not null) FrameLog.Mark(Engine, "freed pixels returned");
                }
                frameLog?.Record(frameStart, wall.Elapsed.TotalMilliseconds - frameStart, Engine.Scenes.ActiveSceneName);
                if (input.Cursor != cursor)
                {
                    cursor = input.Cursor;
                    Raylib.SetMouseCursor(cursor == CursorShape.PointingHand ? MouseCursor.PointingHand : MouseCursor.Default);
                }

                if (untilScene is not null && Engine.Scenes.ActiveSceneName == untilScene && Engine.Scenes.ActiveScene.FramesRun >= 1)
                    return 0;
                pacer.WaitForNextFrame(Engine, targetFps);
            }
            return Engine.Application.QuitRequested ? Engine.Application.ExitCode ?? 0 : 0;
        }
        finally
        {
            frameLog?.Dispose();
            CloseWindow();
        }
    }

    /// <summary>Warps the system's pointer to a point in drawing pixels with y up, as the input reads it back.</summary>
    private void MovePointer(Vector2 at)
    {
        var scaleX = renderWidth / (float)Math.Max(1, Raylib.GetScreenWidth());
        var scaleY = renderHeight / (float)Math.Max(1, Raylib.GetScreenHeight());
        Raylib.SetMousePosition((int)MathF.Round(at.X / scaleX), (int)MathF.Round((renderHeight - at.Y) / scaleY));
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        // Escape belongs to the application (it presses the back button), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (Options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        GpuContext.Opened();
        sceneRenderer = new SceneRenderer();
        clipboardBefore = Engine.Devices().Clipboard;
        Engine.Devices().UseClipboard(new RaylibClipboard());
    }

    private void CloseWindow()
    {
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        foreach (var request in pendingScreenshots.Concat(takingScreenshots)) request.Complete("The window closed before the frame was drawn.");
        pendingScreenshots.Clear();
        takingScreenshots.Clear();
        if (clipboardBefore is not null) Engine.Devices().UseClipboard(clipboardBefore);
        GpuContext.Closed();
        Raylib.CloseWindow();
    }

    private void DrawFrame()
    {
        drawn = true;
        // Requests made during this frame's steps are for the frame now drawn; later ones wait for the next.
        takingScreenshots.AddRange(pendingScreenshots);
        pendingScreenshots.Clear();

        var list = RenderList.Build(Engine);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(list.Background.ToRaylib());
        sceneRenderer!.Draw(list);
        uiPass.Draw(Engine, renderWidth, renderHeight);
        Rlgl.DrawRenderBatchActive();
        foreach (var request in takingScreenshots) request.Complete(SaveScreenshot(request.Path));
        takingScreenshots.Clear();
        Raylib.EndDrawing();
    }

    private string? SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, path)) return $"Could not write {path}.";
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Engine.Log.Write($"Screenshot saved to {path}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
