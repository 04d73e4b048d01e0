using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// A first way from the UI layer's widgets to the accessible tree, with no work in the scenes: after each layout, one
/// window node holds a button or a slider for each selectable on the screen (named by the texts inside it) and a label
/// for every other text, in drawing order. Names and reading order chosen by each scene will replace it.
/// </summary>
public sealed class UiAccessibleMirror : IFrameSystem
{
    private readonly Engine engine;
    private readonly Dictionary<Component, AccessibleNode> nodes = new(ReferenceEqualityComparer.Instance);

    private UiAccessibleMirror(Engine engine)
    {
        this.engine = engine;
        // laid out before this reads the layout: systems run in the order they were added
        UiLayout.Of(engine);
        var service = AccessibilityService.Of(engine);
        Window = service.Application.Add(new AccessibleNode(AccessibleRole.Window, service.Application.Name));
    }

    public static UiAccessibleMirror Install(Engine engine) => engine.GetOrAddSystem(() => new UiAccessibleMirror(engine));

    /// <summary>The node that stands for the app's window.</summary>
    public AccessibleNode Window { get; }

    void IFrameSystem.OnLayout(Engine _)
    {
        var order = new List<AccessibleNode>();
        var names = new Dictionary<AccessibleNode, List<string>>();
        var used = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var element in UiLayout.Of(engine).Elements)
        {
            if (element.Alpha <= 0f) continue;
            var graphic = element.Graphic;
            if (Owner(graphic.SceneObject) is { } owner)
            {
                var node = NodeFor(owner);
                if (used.Add(owner))
                {
                    order.Add(node);
                    names[node] = new List<string>();
                    node.Bounds = element.ScreenRect;
                }
                if (ReferenceEquals(graphic.SceneObject, owner.SceneObject)) node.Bounds = element.ScreenRect;
                if (graphic is Text { Value: { } caption } && !string.IsNullOrWhiteSpace(caption)) names[node].Add(caption.Trim());
            }
            else if (graphic is Text { Value: { } value } text && !string.IsNullOrWhiteSpace(value) && used.Add(text))
            {
                var label = NodeFor(text);
                label.Name = value.Trim();
                label.Text = value;
                label.Bounds = element.ScreenRect;
                order.Add(label);
            }
        }
        foreach (var (node, parts) in names) node.Name = string.Join(" ", parts);
        foreach (var (component, node) in nodes)
            if (used.Contains(component) && component is Selectable selectable) Refresh(node, selectable);
        foreach (var gone in nodes.Keys.Where(c => !used.Contains(c)).ToList()) nodes.Remove(gone);

        Window.Name = AccessibilityService.Of(engine).Application.Name;
        Window.Bounds = new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        Window.Set(AccessibleStates.Active, engine.Application.HasFocus);
        if (!Window.Children.SequenceEqual(order))
        {
            Window.ClearChildren();
            foreach (var node in order) Window.Add(node);
        }
    }

    private static Selectable? Owner(SceneObject obj)
    {
        for (var at = obj.Transform; at is not null; at = at.Parent)
            if (at.SceneObject.GetComponent<Selectable>() is { IsDestroyed: false } selectable) return selectable;
        return null;
    }

    private static void Refresh(AccessibleNode node, Selectable selectable)
    {
        node.Set(AccessibleStates.Enabled, selectable.IsInteractable());
        if (selectable is Slider slider) node.Range = new AccessibleRange(slider.Value, slider.MinValue, slider.MaxValue, slider.WholeNumbers ? 1 : 0);
    }

    private AccessibleNode NodeFor(Component component)
    {
        if (nodes.TryGetValue(component, out var node)) return node;
        node = component switch
        {
            Slider slider => new AccessibleNode(AccessibleRole.Slider)
            {
                States = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Focusable,
                ValueRequested = value => slider.Value = (float)value,
            },
            Button button => new AccessibleNode(AccessibleRole.Button)
            {
                States = AccessibleStates.Visible | AccessibleStates.Showing | AccessibleStates.Focusable,
            }.AddAction(new AccessibleAction(AccessibleAction.Activate, "Appuyer", () => button.Press())),
            _ => new AccessibleNode(AccessibleRole.Label),
        };
        nodes[component] = node;
        return node;
    }
}
