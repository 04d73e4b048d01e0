using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A control that pointers act on (button, slider): it tracks hover and press and tints its target widget.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private HashSet<int> pressing = new();
    private HashSet<int> hovering = new();

    /// <summary>When false the control ignores pointers and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The widget that shows the state tints; by default the first widget on the control's own object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null && SceneObject.GetComponent<Graphic>() is { } own) TargetGraphic = own;
            return targetGraphic;
        }
        set
        {
            if (targetGraphic?.TintSource == this) targetGraphic.TintSource = null;
            targetGraphic = value;
            if (value is not null) value.TintSource = this;
        }
    }

    /// <summary>Interactable, enabled, on an active object, and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public bool IsPressed => pressing.Count > 0;
    public bool IsHovered => hovering.Count > 0;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The tint of the current state.</summary>
    public Color CurrentTint => Colors.For(State);

    protected override void OnCreated() => _ = TargetGraphic;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) pressing.Add(eventData.FingerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => pressing.Remove(eventData.FingerId);

    public virtual void OnPointerEnter(PointerEventData eventData) => hovering.Add(eventData.FingerId);

    public virtual void OnPointerExit(PointerEventData eventData) => hovering.Remove(eventData.FingerId);

    protected override void OnCloned(CloneMap map)
    {
        pressing = new HashSet<int>();
        hovering = new HashSet<int>();
        if (targetGraphic is not null) targetGraphic.TintSource = this;
    }
}
