using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Sends pointers to widgets: finds the widget under each touch (and under the hovering mouse) front to back
/// and calls its down, up, click, enter, exit, drag and scroll handlers; answers whether a pointer is over a widget.</summary>
/// <remarks>
/// Hit tests read the frame's <see cref="UiLayout"/>, the one last drawn, and never lay out themselves. They walk the
/// widgets in reverse drawing order and stop at the first raycast target under the point that is active, inside its
/// masks, under canvas groups that block raycasts and, while a <see cref="ModalLayer"/> is open, below the topmost one;
/// a widget destroyed since the layout is passed over. A handler is looked for on the hit object first and then up its
/// parents. A press that turns into a drag of a parent (a scroll view) releases the pressed control and cancels its click.
/// </remarks>
public sealed class UiEventSystem : IFrameSystem
{
    /// <summary>The mouse when it only hovers, without a button down.</summary>
    public const int HoverPointerId = -1;

    /// <summary>How far, in pixels, a pointer must move from its press before it drags.</summary>
    public const float DefaultDragThreshold = 10f;

    private readonly Engine engine;
    private readonly InputSystem input;
    private readonly UiLayout layout;
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly PointerState hover = new(HoverPointerId);

    private UiEventSystem(Engine engine, InputSystem input, UiLayout layout)
    {
        this.engine = engine;
        this.input = input;
        this.layout = layout;
        input.IsPointerOverWidget = IsPointerOverWidget;
    }

    /// <summary>The event system of an engine, created on first use and registered after the input system it reads.</summary>
    public static UiEventSystem Of(Engine engine) => engine.GetOrAddSystem(() =>
        {
            var input = InputSystem.Of(engine);
            return new UiEventSystem(engine, input, UiLayout.Of(engine));
        });

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>Whether the pointer of this finger (a touch, or the mouse as finger 0 or <see cref="HoverPointerId"/>)
    /// is over a widget; always true while a modal dialog is open.</summary>
    public bool IsPointerOverWidget(int fingerId)
    {
        if (PositionOf(fingerId) is not { } position) return false;
        return layout.TopModal is not null || HitTest(layout.Elements, layout.TopModal, position) is not null;
    }

    /// <summary>Whether the mouse is over a widget.</summary>
    public bool IsPointerOverWidget() => IsPointerOverWidget(HoverPointerId);

    /// <summary>The topmost widget that would catch a pointer at this screen point (pixels, y up), or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint) => HitTest(layout.Elements, layout.TopModal, screenPoint);

    void IFrameSystem.OnInput(Engine _)
    {
        var elements = layout.Elements;
        var modal = layout.TopModal;
        ProcessHover(elements, modal);
        var seen = new HashSet<int>();
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            seen.Add(touch.FingerId);
            ProcessTouch(touch, elements, modal);
        }
        foreach (var stale in pointers.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            Release(pointers[stale], pointers[stale].Position, click: false, elements, modal);
            pointers.Remove(stale);
        }
        ProcessWheel(elements, modal);
    }

    private void ProcessTouch(Touch touch, IReadOnlyList<UiElement> elements, ModalLayer? modal)
    {
        var isMouse = IsMouseTouch(touch);
        if (touch.Phase == TouchPhase.Began || !pointers.TryGetValue(touch.FingerId, out var state))
        {
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            Press(touch, elements, modal, isMouse);
            return;
        }
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Move(state, touch.Position, elements, modal, isMouse);
            Release(state, touch.Position, touch.Phase == TouchPhase.Ended, elements, modal);
            if (!isMouse) UpdateHover(state, null);
            pointers.Remove(touch.FingerId);
            return;
        }
        Move(state, touch.Position, elements, modal, isMouse);
    }

    private void Press(Touch touch, IReadOnlyList<UiElement> elements, ModalLayer? modal, bool isMouse)
    {
        var state = new PointerState(touch.FingerId) { Position = touch.Position, PressPosition = touch.Position };
        pointers[touch.FingerId] = state;
        var hit = HitTest(elements, modal, touch.Position)?.SceneObject;
        if (!isMouse) UpdateHover(state, hit);
        if (hit is null) return;
        state.PressTarget = FindHandler<IPointerDownHandler>(hit);
        state.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        state.DragTarget = FindHandler<IDragHandler>(hit);
        if (state.PressTarget is { } target)
            Send<IPointerDownHandler>(target, h => h.OnPointerDown(Data(state, Vector2.Zero)));
    }

    private void Move(PointerState state, Vector2 position, IReadOnlyList<UiElement> elements, ModalLayer? modal, bool isMouse)
    {
        var delta = position - state.Position;
        state.Position = position;
        if (!isMouse) UpdateHover(state, HitTest(elements, modal, position)?.SceneObject);
        if (state.DragTarget is not { } dragTarget || dragTarget.IsDestroyed) return;
        if (!state.Dragging)
        {
            if (Vector2.Distance(position, state.PressPosition) < DragThreshold) return;
            state.Dragging = true;
            if (state.PressTarget is { } pressed && pressed != dragTarget)
            {
                Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(Data(state, Vector2.Zero)));
                state.PressTarget = null;
                state.ClickTarget = null;
            }
            Send<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(Data(state, Vector2.Zero)));
            // The movement below the threshold was held back; the drag starts with all of it.
            delta = position - state.PressPosition;
        }
        if (delta != Vector2.Zero) Send<IDragHandler>(dragTarget, h => h.OnDrag(Data(state, delta)));
    }

    private void Release(PointerState state, Vector2 position, bool click, IReadOnlyList<UiElement> elements, ModalLayer? modal)
    {
        state.Position = position;
        if (state.PressTarget is { } pressed) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(Data(state, Vector2.Zero)));
        if (state.Dragging && state.DragTarget is { } dragged)
            Send<IEndDragHandler>(dragged, h => h.OnEndDrag(Data(state, Vector2.Zero)));
        if (click && state.ClickTarget is { } clickTarget)
        {
            var hit = HitTest(elements, modal, position)?.SceneObject;
            if (hit is not null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(Data(state, Vector2.Zero)));
        }
        state.PressTarget = state.ClickTarget = state.DragTarget = null;
        state.Dragging = false;
    }

    private void ProcessHover(IReadOnlyList<UiElement> elements, ModalLayer? modal)
    {
        if (!input.MouseInWindow)
        {
            UpdateHover(hover, null);
            return;
        }
        hover.Position = input.MousePosition;
        UpdateHover(hover, HitTest(elements, modal, input.MousePosition)?.SceneObject);
    }

    private void ProcessWheel(IReadOnlyList<UiElement> elements, ModalLayer? modal)
    {
        if (input.WheelDelta == 0f || !input.MouseInWindow) return;
        var hit = HitTest(elements, modal, input.MousePosition)?.SceneObject;
        if (hit is null || FindHandler<IScrollHandler>(hit) is not { } target) return;
        var data = new PointerEventData
        {
            FingerId = HoverPointerId, Position = input.MousePosition, PressPosition = input.MousePosition, ScrollDelta = input.WheelDelta,
        };
        Send<IScrollHandler>(target, h => h.OnScroll(data));
    }

    /// <summary>Sends exits to the objects the pointer left and enters to those it came over, hit object and parents alike.</summary>
    private void UpdateHover(PointerState state, SceneObject? hit)
    {
        var now = new List<SceneObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) now.Add(t.SceneObject);
        var data = Data(state, Vector2.Zero);
        foreach (var left in state.Hovered.Where(o => !now.Contains(o)).ToList())
        {
            state.Hovered.Remove(left);
            if (!left.IsDestroyed) Send<IPointerExitHandler>(left, h => h.OnPointerExit(data));
        }
        for (var i = now.Count - 1; i >= 0; i--)
        {
            var entered = now[i];
            if (state.Hovered.Contains(entered)) continue;
            state.Hovered.Add(entered);
            Send<IPointerEnterHandler>(entered, h => h.OnPointerEnter(data));
        }
    }

    private Graphic? HitTest(IReadOnlyList<UiElement> elements, ModalLayer? modal, Vector2 screenPoint)
    {
        var point = UiTraversal.TopDown(screenPoint, engine.Screen.Height);
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var element = elements[i];
            if (!element.Raycastable || !element.Contains(point) || element.Graphic.SceneObject.IsDestroyed) continue;
            if (modal is not null && !element.Graphic.Transform.IsChildOf(modal.Transform)) continue;
            return element.Graphic;
        }
        return null;
    }

    /// <summary>The hit object or the nearest parent with an enabled handler of this kind.</summary>
    private static SceneObject? FindHandler<T>(SceneObject hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (HandlersOn<T>(t.SceneObject).Any()) return t.SceneObject;
        return null;
    }

    private static IEnumerable<T> HandlersOn<T>(SceneObject obj) where T : class =>
        obj.GetComponents<T>().Where(h => h is Component { Enabled: true });

    private void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var handler in HandlersOn<T>(target)) engine.Guard(handler, typeof(T).Name, () => call(handler));
    }

    private static PointerEventData Data(PointerState state, Vector2 delta) => new()
    {
        FingerId = state.FingerId, Position = state.Position, Delta = delta, PressPosition = state.PressPosition, IsDragging = state.Dragging,
    };

    /// <summary>The left mouse button reaches the input system as finger 0; its hovering already sends enters and exits.</summary>
    private bool IsMouseTouch(Touch touch) =>
        touch.FingerId == InputSystem.MouseFingerId && (input.GetMouseButton(0) || input.GetMouseButtonUp(0));

    private Vector2? PositionOf(int fingerId)
    {
        for (var i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).FingerId == fingerId) return input.GetTouch(i).Position;
        if (fingerId is HoverPointerId or InputSystem.MouseFingerId && input.MouseInWindow) return input.MousePosition;
        return null;
    }
}
