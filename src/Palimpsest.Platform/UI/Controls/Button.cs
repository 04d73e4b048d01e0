using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A clickable control; a click calls its listeners unless it is not interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public ClickEvent OnClick { get; private set; } = new();

    /// <summary>Presses the button as a click would: only an interactable button on an active object reacts.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnClick = OnClick.Copy();
    }
}
