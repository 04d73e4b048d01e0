using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

/// <summary>A test engine with a screen of a chosen size, one root canvas, the UI event system, and helpers that drive
/// the mouse through injected input frames.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        Test = new TestEngine();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Canvas = UiObject.CreateCanvas();
        Events = UiEventSystem.Of(Engine);
        Input = InputSystem.Of(Engine);
    }

    public TestEngine Test { get; }
    public Hosting.Engine Engine => Test.Engine;
    public Canvas Canvas { get; }
    public UiEventSystem Events { get; }
    public InputSystem Input { get; }
    public SceneObject Root => Canvas.SceneObject;

    /// <summary>A widget of a given size centred on a point of the 1920 × 1080 canvas (origin bottom-left).</summary>
    public SceneObject Widget(string name, float x, float y, float width, float height, SceneObject? parent = null)
    {
        var obj = UiObject.Create(name, parent ?? Root);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return obj;
    }

    public T Widget<T>(string name, float x, float y, float width, float height, SceneObject? parent = null) where T : Component, new() =>
        Widget(name, x, y, width, height, parent).AddComponent<T>();

    public void Step(int frames = 1) => Test.Step(frames);

    /// <summary>One frame with the mouse at a point (pixels, y up), its left button held or not.</summary>
    public void Mouse(Vector2 position, bool down, float wheel = 0f)
    {
        var frame = RawInputFrame.Mouse(position, down);
        frame.WheelDelta = wheel;
        Input.Inject(frame);
        Step();
    }

    public void Click(Vector2 position)
    {
        Mouse(position, false);
        Mouse(position, true);
        Mouse(position, false);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in even steps, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Mouse(from, false);
        Mouse(from, true);
        for (var i = 1; i <= steps; i++) Mouse(Vector2.Lerp(from, to, (float)i / steps), true);
        Mouse(to, false);
    }

    /// <summary>Lays the canvases out and builds the draw list, as the frame does after animation.</summary>
    public UiDrawList Draw()
    {
        UiLayout.Of(Engine).LayOut();
        return UiRenderer.Build(Engine);
    }

    public void Dispose() => Test.Dispose();
}
