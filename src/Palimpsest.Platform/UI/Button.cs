using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>A clickable control; a click calls its listeners unless it is not interactable.</summary>
public class Button : Component
{
    public ClickEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>Presses the button as a click would: only an interactable button on an active object reacts.</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        OnClick.Invoke();
        return true;
    }

    protected override void OnCloned(CloneMap map) => OnClick = OnClick.Copy();
}
