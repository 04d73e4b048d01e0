using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Input;

/// <summary>Turns the states a host reports each frame into what components read: touches with phases, buttons and
/// keys that went down or up this frame, the wheel.</summary>
/// <remarks>
/// The mouse is finger 0 while its left button is down, and on the frame the button goes up (phase Ended). While the
/// platform reports real touch points the mouse stands aside (an ongoing mouse touch is Canceled), so platforms that
/// also turn touches into mouse events do not produce each touch twice. When no frame was fed for a frame, the last
/// one stays held: positions and held buttons are kept, the wheel and key presses are not repeated.
/// </remarks>
public sealed class InputSystem : IFrameSystem
{
    public const int MouseFingerId = 0;

    private readonly Queue<RawInputFrame> injected = new();
    private readonly List<Touch> touches = new();
    private readonly List<int> realIds = new();
    private readonly List<int> previousRealIds = new();
    private readonly Dictionary<int, Vector2> realPositions = new();
    private readonly Dictionary<int, Vector2> previousRealPositions = new();
    private readonly HashSet<Key> keysDown = new();
    private readonly HashSet<Key> previousKeysDown = new();
    private readonly HashSet<Key> keysPressed = new();
    private readonly HashSet<Key> keysTaken = new();
    private readonly bool[] buttons = new bool[3];
    private readonly bool[] previousButtons = new bool[3];
    private RawInputFrame? fed;
    private bool mouseTouchActive;
    private Vector2 mouseTouchPosition;

    /// <summary>The input system of an engine, created and registered on first use.</summary>
    public static InputSystem Of(Engine engine) => engine.GetOrAddSystem(() => new InputSystem());

    /// <summary>Set by the UI event system: whether the pointer with this finger id is over a widget.</summary>
    public Func<int, bool>? IsPointerOverWidget { get; set; }

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public bool MouseInWindow { get; private set; } = true;
    public float WheelDelta { get; private set; }

    /// <summary>The pointer's look asked for by the application; the window host applies it.</summary>
    public CursorShape Cursor { get; set; }

    /// <summary>Whether the last frame came from <see cref="Inject"/> rather than the host.</summary>
    public bool LastFrameWasInjected { get; private set; }

    public int PendingInjectedFrames => injected.Count;

    /// <summary>The claims on Escape and Enter; a key one of them took is no longer down for anyone else this frame.</summary>
    public KeyClaims Claims { get; } = new();

    /// <summary>The host's report for the coming frame; call it before the engine runs the frame.</summary>
    public void Feed(RawInputFrame frame) => fed = frame;

    /// <summary>Queues a synthetic frame; queued frames replace the host's input, one per frame, until none is left.</summary>
    public void Inject(RawInputFrame frame) => injected.Enqueue(frame);

    public Touch GetTouch(int index) => touches[index];

    public bool GetMouseButton(int button) => InRange(button) && buttons[button];
    public bool GetMouseButtonDown(int button) => InRange(button) && buttons[button] && !previousButtons[button];
    public bool GetMouseButtonUp(int button) => InRange(button) && !buttons[button] && previousButtons[button];

    public bool GetKey(Key key) => keysDown.Contains(key);
    public bool GetKeyDown(Key key) =>
        !keysTaken.Contains(key) && (keysPressed.Contains(key) || (keysDown.Contains(key) && !previousKeysDown.Contains(key)));
    /// <summary>Answers a key pressed this frame, so that <see cref="GetKeyDown"/> reports it to no one else this frame: a
    /// shortcut with a modifier keeps the plain key's reader from acting on it too.</summary>
    public void Take(Key key)
    {
        if (GetKeyDown(key)) keysTaken.Add(key);
    }

    public bool GetKeyUp(Key key) => previousKeysDown.Contains(key) && !keysDown.Contains(key);

    /// <summary>Asks the UI hook; false when no UI event system is installed.</summary>
    public bool PointerOverWidget(int fingerId) => IsPointerOverWidget?.Invoke(fingerId) ?? false;

    void IFrameSystem.OnInput(Engine engine)
    {
        RawInputFrame? frame;
        if (injected.Count > 0)
        {
            frame = injected.Dequeue();
            LastFrameWasInjected = true;
        }
        else
        {
            frame = fed;
            LastFrameWasInjected = false;
        }
        fed = null;
        Apply(frame);
        OfferToClaims();
    }

    private void OfferToClaims()
    {
        Claims.DropEnded();
        foreach (var key in KeyClaims.ClaimedKeys)
            if (GetKeyDown(key) && Claims.Offer(key)) keysTaken.Add(key);
    }

    private void Apply(RawInputFrame? frame)
    {
        Array.Copy(buttons, previousButtons, buttons.Length);
        previousKeysDown.Clear();
        previousKeysDown.UnionWith(keysDown);
        keysPressed.Clear();
        keysTaken.Clear();
        WheelDelta = 0f;

        // Without a new report, the held state carries over as it is.
        if (frame is not null)
        {
            var previousMouse = MousePosition;
            MousePosition = frame.MousePosition;
            MouseDelta = MousePosition - previousMouse;
            MouseInWindow = frame.MouseInWindow;
            for (var b = 0; b < buttons.Length; b++) buttons[b] = frame.IsButtonDown(b);
            WheelDelta = frame.WheelDelta;
            keysDown.Clear();
            keysDown.UnionWith(frame.KeysDown);
            keysPressed.UnionWith(frame.KeysPressed);
            ReadRealTouches(frame.Touches);
        }
        else
        {
            MouseDelta = Vector2.Zero;
            HoldRealTouches();
        }
        BuildTouches();
    }

    private void ReadRealTouches(List<RawTouch> raw)
    {
        SwapRealState();
        foreach (var touch in raw)
        {
            if (realPositions.ContainsKey(touch.Id)) continue;
            realIds.Add(touch.Id);
            realPositions[touch.Id] = touch.Position;
        }
    }

    private void HoldRealTouches()
    {
        SwapRealState();
        foreach (var id in previousRealIds)
        {
            realIds.Add(id);
            realPositions[id] = previousRealPositions[id];
        }
    }

    private void SwapRealState()
    {
        previousRealIds.Clear();
        previousRealIds.AddRange(realIds);
        previousRealPositions.Clear();
        foreach (var pair in realPositions) previousRealPositions[pair.Key] = pair.Value;
        realIds.Clear();
        realPositions.Clear();
    }

    private void BuildTouches()
    {
        touches.Clear();
        BuildMouseTouch(realTouchesPresent: realIds.Count > 0);
        foreach (var id in realIds)
        {
            var position = realPositions[id];
            if (previousRealPositions.TryGetValue(id, out var before))
            {
                var delta = position - before;
                touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var id in previousRealIds)
            if (!realPositions.ContainsKey(id))
                touches.Add(new Touch(id, previousRealPositions[id], Vector2.Zero, TouchPhase.Ended));
    }

    private void BuildMouseTouch(bool realTouchesPresent)
    {
        var leftDown = buttons[0];
        if (mouseTouchActive)
        {
            var delta = MousePosition - mouseTouchPosition;
            if (realTouchesPresent)
            {
                touches.Add(new Touch(MouseFingerId, mouseTouchPosition, Vector2.Zero, TouchPhase.Canceled));
                mouseTouchActive = false;
                return;
            }
            var phase = !leftDown ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(MouseFingerId, MousePosition, delta, phase));
            mouseTouchPosition = MousePosition;
            mouseTouchActive = leftDown;
            return;
        }
        if (!leftDown || previousButtons[0] || realTouchesPresent) return;
        mouseTouchActive = true;
        mouseTouchPosition = MousePosition;
        touches.Add(new Touch(MouseFingerId, MousePosition, Vector2.Zero, TouchPhase.Began));
    }

    private bool InRange(int button) => button >= 0 && button < buttons.Length;
}
