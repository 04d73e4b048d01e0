using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// The way from the UI layer's widgets to the accessible tree. After each layout, one window node holds a button or a
/// slider for each selectable on the screen (named by the texts inside it) and a label for every other text, in drawing
/// order. Scenes correct that reading with an <see cref="AccessibleInfo"/> on an object: its role, name and description,
/// a list, panel or dialog that groups what lies below it, an object left out, or a 3D object read as a button.
/// </summary>
public sealed class UiAccessibleMirror : IFrameSystem
{
    /// <summary>The side of the box that stands for a 3D object on the screen, in window pixels.</summary>
    public const float SceneObjectBox = 48f;

    private readonly Engine engine;
    private readonly Dictionary<Component, AccessibleNode> nodes = new(ReferenceEqualityComparer.Instance);
    private HashSet<AccessibleInfo> shownGroups = new(ReferenceEqualityComparer.Instance);

    private UiAccessibleMirror(Engine engine)
    {
        this.engine = engine;
        // laid out before this reads the layout: systems run in the order they were added
        UiLayout.Of(engine);
        var service = AccessibilityService.Of(engine);
        Window = service.Application.Add(new AccessibleNode(AccessibleRole.Window, service.Application.Name));
        var focus = FocusSystem.Of(engine);
        FocusSource = () => KeyboardFocus(focus);
        FocusRequested = asked => focus.Focus((object?)asked.GetComponent<Selectable>() ?? focus.TargetOf(asked));
    }

    // The keyboard's focus, a 3D target read as the object that stands for it. The pointer moves no focus: a screen
    // reader's own mouse review asks what is under it.
    private static object? KeyboardFocus(FocusSystem focus) => focus.Focused is IFocusTarget target ? target.SceneObject : focus.Focused;

    public static UiAccessibleMirror Install(Engine engine) => engine.GetOrAddSystem(() => new UiAccessibleMirror(engine));

    /// <summary>The node that stands for the app's window.</summary>
    public AccessibleNode Window { get; }

    /// <summary>What has the keyboard focus now: a widget, a component or a scene object (the node of the object or of its
    /// nearest ancestor that is read is focused); null for nothing. By default the engine's keyboard focus.</summary>
    public Func<object?>? FocusSource { get; set; }

    /// <summary>Called on the main thread when assistive technology asks to move the focus to the object of a node; by
    /// default it moves the engine's keyboard focus there.</summary>
    public Action<SceneObject>? FocusRequested { get; set; }

    /// <summary>The interactable widget under the pointer, read this frame; a <see cref="FocusSource"/> for scenes that have no
    /// keyboard focus of their own, as a screen reader's mouse review follows the pointer.</summary>
    public object? HoveredWidget() =>
        nodes.Keys.OfType<Selectable>().FirstOrDefault(s => !s.IsDestroyed && s.IsHovered && s.IsInteractable());

    /// <summary>The node read for <paramref name="component"/> (a selectable, a text or an <see cref="AccessibleInfo"/>)
    /// in the last layout; null when it is not read.</summary>
    public AccessibleNode? NodeOf(Component component) => nodes.GetValueOrDefault(component);

    void IFrameSystem.OnLayout(Engine _)
    {
        var pass = new Pass(this);
        pass.ReadSceneObjects();
        pass.ReadWidgets();
        pass.Finish();
    }

    /// <summary>One layout's reading: which nodes were met, in which group, with which captions.</summary>
    private sealed class Pass(UiAccessibleMirror mirror)
    {
        private readonly Dictionary<AccessibleNode, List<AccessibleNode>> order = new() { [mirror.Window] = new() };
        private readonly Dictionary<AccessibleNode, List<string>> captions = new();
        private readonly HashSet<Component> used = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<AccessibleInfo> groups = new(ReferenceEqualityComparer.Instance);
        private readonly Engine engine = mirror.engine;

        public void ReadSceneObjects()
        {
            var camera = Camera.MainOf(engine);
            foreach (var info in AccessibleObjects.Of(engine).All)
            {
                if (info.IsDestroyed || info.Groups || info.Transform is RectTransform || !info.SceneObject.ActiveInHierarchy) continue;
                if (HiddenAt(info.SceneObject)) continue;
                var node = mirror.NodeFor(info);
                used.Add(info);
                Place(node, info.SceneObject.Transform.Parent?.SceneObject);
                captions[node] = new List<string>();
                var point = camera?.WorldToScreenPoint(info.Transform.Position);
                var onScreen = point is { Z: > 0f } p && !float.IsNaN(p.X)
                    && p.X >= 0 && p.Y >= 0 && p.X <= engine.Screen.Width && p.Y <= engine.Screen.Height;
                node.Set(AccessibleStates.Showing, onScreen);
                if (onScreen)
                {
                    // the camera's screen points have y up; the tree's rectangles y down
                    var half = SceneObjectBox / 2f;
                    node.Bounds = new Rect(point!.Value.X - half, engine.Screen.Height - point.Value.Y - half, SceneObjectBox, SceneObjectBox);
                }
            }
        }

        public void ReadWidgets()
        {
            var screen = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
            foreach (var element in UiLayout.Of(engine).Elements)
            {
                // a panel slid past the window's edge is not on the screen, though still drawn
                if (element.Alpha <= 0f || !Overlaps(element.ScreenRect, screen)) continue;
                var graphic = element.Graphic;
                var obj = graphic.SceneObject;
                if (HiddenAt(obj)) continue;
                if (obj.GetComponent<AccessibleInfo>() is { Groups: true } group)
                {
                    Group(group).Bounds = element.ScreenRect;
                    continue;
                }
                if (Item(obj) is { } item)
                {
                    var node = mirror.NodeFor(item);
                    if (used.Add(item))
                    {
                        Place(node, item.Transform.Parent?.SceneObject);
                        captions[node] = new List<string>();
                        node.Bounds = element.ScreenRect;
                    }
                    if (ReferenceEquals(obj, item.SceneObject)) node.Bounds = element.ScreenRect;
                    if (graphic is Text { Value: { } caption } && !string.IsNullOrWhiteSpace(caption)) captions[node].Add(caption.Trim());
                }
                else if (graphic is Text { Value: { } value } text && !string.IsNullOrWhiteSpace(value) && used.Add(text))
                {
                    var label = mirror.NodeFor(text);
                    label.Name = value.Trim();
                    label.Text = value;
                    label.Bounds = element.ScreenRect;
                    Place(label, obj.Transform.Parent?.SceneObject);
                }
            }
        }

        public void Finish()
        {
            foreach (var (node, parts) in captions) node.Name = string.Join(" ", parts);
            foreach (var (component, node) in mirror.nodes)
                if (used.Contains(component)) Refresh(node, component);
            foreach (var gone in mirror.nodes.Keys.Where(c => !used.Contains(c)).ToList()) mirror.nodes.Remove(gone);

            var service = AccessibilityService.Of(engine);
            foreach (var group in groups)
                if (group.AnnounceWhenShown && !mirror.shownGroups.Contains(group) && !string.IsNullOrWhiteSpace(group.AccessibleName))
                    service.Announce(group.AccessibleName);
            mirror.shownGroups = groups;

            var window = mirror.Window;
            window.Name = service.Application.Name;
            window.Bounds = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
            window.Set(AccessibleStates.Active, engine.Application.HasFocus);
            foreach (var (parent, children) in order)
            {
                if (parent.Children.SequenceEqual(children)) continue;
                parent.ClearChildren();
                foreach (var child in children) parent.Add(child);
            }
            Focus();
        }

        private void Focus()
        {
            var focused = mirror.FocusSource?.Invoke() switch
            {
                SceneObject obj => obj,
                Component component when !component.IsDestroyed => component.SceneObject,
                _ => null,
            };
            AccessibleNode? target = null;
            for (var at = focused?.Transform; at is not null && target is null; at = at.Parent)
                target = at.SceneObject.Components.Where(used.Contains).Select(c => mirror.nodes[c]).FirstOrDefault();
            foreach (var node in mirror.nodes.Values) node.Set(AccessibleStates.Focused, ReferenceEquals(node, target));
        }

        private static void Refresh(AccessibleNode node, Component component)
        {
            var info = component as AccessibleInfo ?? component.GetComponent<AccessibleInfo>();
            node.Role = info?.Role ?? DefaultRole(component);
            if (component is Selectable selectable)
            {
                node.Set(AccessibleStates.Enabled, selectable.IsInteractable());
                if (selectable is Slider slider)
                    node.Range = new AccessibleRange(slider.Value, slider.MinValue, slider.MaxValue, slider.WholeNumbers ? 1 : 0);
            }
            if (info is null) return;
            if (info.AccessibleName is { } name) node.Name = name;
            node.Description = info.Description;
            node.Set(AccessibleStates.Selectable, info.Selected is not null);
            node.Set(AccessibleStates.Selected, info.Selected == true);
        }

        private static AccessibleRole DefaultRole(Component component) => component switch
        {
            Slider => AccessibleRole.Slider,
            Button => AccessibleRole.Button,
            Text => AccessibleRole.Label,
            _ => AccessibleRole.Button,
        };

        /// <summary>Puts <paramref name="node"/> at the end of the group nearest above <paramref name="from"/>, or of the window.</summary>
        private void Place(AccessibleNode node, SceneObject? from)
        {
            var parent = mirror.Window;
            for (var at = from?.Transform; at is not null; at = at.Parent)
                if (at.SceneObject.GetComponent<AccessibleInfo>() is { Groups: true, IsDestroyed: false } group)
                {
                    parent = Group(group);
                    break;
                }
            order[parent].Add(node);
        }

        private AccessibleNode Group(AccessibleInfo group)
        {
            var node = mirror.NodeFor(group);
            if (groups.Add(group))
            {
                used.Add(group);
                order[node] = new List<AccessibleNode>();
                Place(node, group.Transform.Parent?.SceneObject);
                // an open dialog takes the pointers from everything behind it, and readers are told so
                node.Set(AccessibleStates.Modal, group.GetComponent<ModalLayer>() is not null);
            }
            return node;
        }

        private static bool HiddenAt(SceneObject obj)
        {
            for (var at = obj.Transform; at is not null; at = at.Parent)
                if (at.SceneObject.GetComponent<AccessibleInfo>() is { Hidden: true, IsDestroyed: false }) return true;
            return false;
        }

        /// <summary>The widget a graphic belongs to: the nearest selectable, or object a scene names as one thing.</summary>
        private static Component? Item(SceneObject obj)
        {
            for (var at = obj.Transform; at is not null; at = at.Parent)
            {
                if (at.SceneObject.GetComponent<Selectable>() is { IsDestroyed: false } selectable) return selectable;
                if (at.SceneObject.GetComponent<AccessibleInfo>() is { IsDestroyed: false, Role: not null, Groups: false } info) return info;
            }
            return null;
        }

        private static bool Overlaps(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
    }

    private AccessibleNode NodeFor(Component component)
    {
        if (nodes.TryGetValue(component, out var node)) return node;
        const AccessibleStates interactive = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Focusable;
        node = component switch
        {
            Slider slider => new AccessibleNode(AccessibleRole.Slider)
            {
                States = interactive,
                ValueRequested = value => slider.Value = (float)value,
            },
            Button button => new AccessibleNode(AccessibleRole.Button) { States = interactive }
                .AddAction(new AccessibleAction(AccessibleAction.Activate, "Appuyer", () => button.Press())),
            AccessibleInfo { Groups: true } => new AccessibleNode(AccessibleRole.Panel),
            AccessibleInfo { Activate: not null } info => Pressable(info, interactive | AccessibleStates.Enabled),
            _ => new AccessibleNode(AccessibleRole.Label),
        };
        var owner = component.SceneObject;
        if (node.Has(AccessibleStates.Focusable)) node.FocusRequested = () => FocusRequested?.Invoke(owner);
        nodes[component] = node;
        return node;
    }

    private static AccessibleNode Pressable(AccessibleInfo info, AccessibleStates states) =>
        new AccessibleNode(AccessibleRole.Button) { States = states }
            .AddAction(new AccessibleAction(AccessibleAction.Activate, "Appuyer", () => info.Activate?.Invoke()));
}
