using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>The keyboard focus of an engine: Tab and Shift+Tab go through everything a pointer could reach now (the 3D targets
/// the scenes register, then the buttons and sliders in the order of the scene), Enter and Space press the focused one, the
/// arrows, Home and End move a focused slider, and a ring shows the focus above everything.</summary>
/// <remarks>
/// A widget is reachable where a press at its centre would land on it, so a panel in front, the fader's cover or an open
/// dialog takes it out of the round, and a dialog keeps the focus among its own buttons. Focus that a dialog took goes back
/// where it was once the dialog is gone. No pointer moves the focus: the ring appears only for someone who pressed Tab.
/// </remarks>
public sealed class FocusSystem : IFrameSystem
{
    private readonly Engine engine;
    private readonly List<Registration> targets = new();
    private object? focused;
    private object? beforeDialog;
    private ModalLayer? dialog;

    private FocusSystem(Engine engine) => this.engine = engine;

    /// <summary>The focus system of an engine, created on first use after the input and UI systems it reads.</summary>
    public static FocusSystem Of(Engine engine) => engine.GetOrAddSystem(() =>
    {
        InputSystem.Of(engine);
        UiLayout.Of(engine);
        UiEventSystem.Of(engine);
        return new FocusSystem(engine);
    });

    /// <summary>The focused <see cref="Selectable"/> or <see cref="IFocusTarget"/>, or null.</summary>
    public object? Focused => focused;

    /// <summary>Raised with the new focus (or null) whenever it moves.</summary>
    public event Action<object?>? FocusChanged;

    /// <summary>Whether the arrows belong to the focus this frame (a slider has it), so that a scene leaves them alone.</summary>
    public bool TakesArrows => focused is Slider slider && IsReachable(slider);

    /// <summary>Adds a 3D target to the round after those already there; it leaves with <paramref name="owner"/>.</summary>
    public IDisposable Add(IFocusTarget target, Component owner)
    {
        var registration = new Registration(target, owner);
        targets.Add(registration);
        return registration;
    }

    /// <summary>The registered 3D target that <paramref name="sceneObject"/> stands for; null when none.</summary>
    public IFocusTarget? TargetOf(SceneObject sceneObject) =>
        targets.FirstOrDefault(r => !r.Ended && ReferenceEquals(r.Target.SceneObject, sceneObject))?.Target;

    /// <summary>Moves the focus to <paramref name="thing"/> (a selectable, a registered target, or null).</summary>
    public void Focus(object? thing)
    {
        if (ReferenceEquals(thing, focused)) return;
        focused = thing;
        if (thing is IFocusTarget target) engine.Guard(target, "focus", target.OnFocused);
        FocusChanged?.Invoke(thing);
    }

    /// <summary>Moves the focus to the next reachable thing, or the previous one, round the end; from no focus, to the first
    /// (or the last). False when nothing is reachable.</summary>
    public bool Move(bool backwards)
    {
        var order = Order();
        var reachable = order.Where(IsReachable).ToList();
        if (reachable.Count == 0) return false;
        var at = focused is null ? -1 : order.IndexOf(focused);
        object next;
        if (at < 0)
        {
            next = backwards ? reachable[^1] : reachable[0];
        }
        else
        {
            var step = backwards ? -1 : 1;
            var i = at;
            do i = (i + step + order.Count) % order.Count;
            while (!IsReachable(order[i]));
            next = order[i];
        }
        Focus(next);
        return true;
    }

    /// <summary>Everything that can take the focus, reachable or not, in reading order.</summary>
    public List<object> Order()
    {
        DropEnded();
        var order = new List<object>();
        foreach (var registration in targets)
            if (registration.Target.CanFocus) order.Add(registration.Target);
        foreach (var element in UiLayout.Of(engine).Elements)
        {
            var selectable = SelectableOf(element.Graphic);
            if (selectable is not null && !order.Contains(selectable) && !IsBackdrop(selectable)) order.Add(selectable);
        }
        return order;
    }

    /// <summary>Whether a press would reach the thing now: shown, interactable, and the first to catch a pointer at its centre.</summary>
    public bool IsReachable(object thing)
    {
        var layout = UiLayout.Of(engine);
        switch (thing)
        {
            case Selectable selectable:
            {
                if (selectable.IsDestroyed || !selectable.IsInteractable() || !Shown(selectable, layout)) return false;
                var rect = RectOf(selectable);
                if (!OnScreen(rect.Center)) return false;
                var hit = UiEventSystem.Of(engine).HitTest(UiTraversal.TopDown(rect.Center, engine.Screen.Height));
                if (hit is null) return false;
                if (hit.Transform.IsChildOf(selectable.Transform)) return true;
                // Controls of one row laid over each other still take turns; only something else in front hides one.
                return SelectableOf(hit) is { } other && other.Transform.Parent == selectable.Transform.Parent;
            }
            case IFocusTarget target:
            {
                if (!targets.Any(r => r.Target == target && !r.Ended) || !target.CanFocus) return false;
                // A target out of view can still take the focus and turn the view to itself; Enter waits until it shows.
                return layout.TopModal is null;
            }
            default:
                return false;
        }
    }

    /// <summary>Where the ring goes round the focus now, in pixels with y down; null when the focus is hidden or nowhere.</summary>
    public Rect? RingRect()
    {
        if (focused is null || !IsReachable(focused)) return null;
        return focused switch
        {
            Selectable selectable => RectOf(selectable),
            IFocusTarget target => Visible(target),
            _ => null,
        };
    }

    /// <summary>Adds the ring to a frame's draw list, after every widget so that nothing covers it.</summary>
    public void DrawRing(UiDrawList list)
    {
        if (RingRect() is { } rect) FocusRing.Draw(list, rect, engine.Screen.Width, engine.Screen.Height);
    }

    void IFrameSystem.OnInput(Engine _)
    {
        DropEnded();
        FollowDialog();
        if (!engine.Application.HasFocus) return;
        var input = InputSystem.Of(engine);
        if (input.GetKeyDown(Key.Tab) && Move(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)))
            input.Take(Key.Tab);
        foreach (var key in new[] { Key.Enter, Key.Space })
            if (input.GetKeyDown(key) && Activate()) input.Take(key);
        if (focused is Slider slider && IsReachable(slider)) SliderKeys(input, slider);
    }

    /// <summary>Presses the focused thing as a click would, if a click could reach it.</summary>
    public bool Activate()
    {
        if (focused is null || !IsReachable(focused)) return false;
        switch (focused)
        {
            case Button button:
                engine.Guard(button, "focus", () => button.Press());
                return true;
            case IFocusTarget target when Visible(target) is not null:
                engine.Guard(target, "focus", target.Activate);
                return true;
            default:
                return false;
        }
    }

    private static void SliderKeys(InputSystem input, Slider slider)
    {
        float? to = null;
        Key? pressed = null;
        foreach (var key in new[] { Key.Left, Key.Down, Key.Right, Key.Up, Key.Home, Key.End })
        {
            if (!input.GetKeyDown(key)) continue;
            pressed = key;
            to = key switch
            {
                Key.Left or Key.Down => slider.Value - slider.KeyStepSize,
                Key.Right or Key.Up => slider.Value + slider.KeyStepSize,
                Key.Home => slider.MinValue,
                _ => slider.MaxValue,
            };
            break;
        }
        if (to is not { } value || pressed is not { } taken) return;
        input.Take(taken);
        slider.MoveByKey(value);
    }

    /// <summary>Brings the focus into a dialog that opens while something has it, and back when the dialog is gone.</summary>
    private void FollowDialog()
    {
        var top = UiLayout.Of(engine).TopModal;
        if (top == dialog) return;
        var wasOpen = dialog is not null;
        dialog = top;
        if (top is not null)
        {
            if (focused is null && !wasOpen) return;
            if (!wasOpen) beforeDialog = focused;
            Focus(Order().FirstOrDefault(thing => thing is Selectable s && s.Transform.IsChildOf(top.Transform) && IsReachable(s)));
            return;
        }
        // The dialog's buttons going with it give the focus back (see DropEnded); one left standing keeps it.
        beforeDialog = null;
    }

    private void DropEnded()
    {
        targets.RemoveAll(static r => r.Ended);
        if (focused is null || Alive(focused)) return;
        // A dialog's button goes with its dialog: the focus goes back at once rather than a frame later, when the layout
        // finds the dialog gone.
        var back = beforeDialog is not null && Alive(beforeDialog) ? beforeDialog : null;
        beforeDialog = null;
        Focus(back);
    }

    private bool Alive(object thing) => thing switch
    {
        Selectable selectable => !selectable.IsDestroyed && selectable.SceneObject.ActiveInHierarchy,
        IFocusTarget target => targets.Any(r => r.Target == target && !r.Ended),
        _ => false,
    };

    private bool OnScreen(Vector2 topDown) =>
        topDown.X >= 0f && topDown.Y >= 0f && topDown.X <= engine.Screen.Width && topDown.Y <= engine.Screen.Height;

    private Rect? Visible(IFocusTarget target)
    {
        if (target.ScreenRect is not { } rect || !OnScreen(rect.Center)) return null;
        // Hidden under a widget: neither ring nor Enter, as a click there would land on the widget.
        return UiEventSystem.Of(engine).HitTest(UiTraversal.TopDown(rect.Center, engine.Screen.Height)) is null ? rect : null;
    }

    private static bool Shown(Selectable selectable, UiLayout layout)
    {
        foreach (var element in layout.Elements)
            if (element.Alpha > 0.05f && element.Graphic.Transform.IsChildOf(selectable.Transform)) return true;
        return false;
    }

    // A button behind a panel that closes it on a click anywhere around: Escape does that for the keyboard, and a ring round
    // the whole window would show nothing.
    private bool IsBackdrop(Selectable selectable)
    {
        var rect = RectOf(selectable);
        return rect.Width >= engine.Screen.Width && rect.Height >= engine.Screen.Height;
    }

    private static Rect RectOf(Selectable selectable) =>
        selectable.Transform is RectTransform rect ? rect.ScreenRectTopDown : default;

    private static Selectable? SelectableOf(Graphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Selectable>() is { IsDestroyed: false } selectable) return selectable;
        return null;
    }

    /// <summary>One target in the round until disposed or its owner is destroyed; the next frame's input drops it.</summary>
    private sealed class Registration(IFocusTarget target, Component owner) : IDisposable
    {
        private bool disposed;

        public IFocusTarget Target => target;
        public bool Ended => disposed || owner.IsDestroyed;

        public void Dispose() => disposed = true;
    }
}
