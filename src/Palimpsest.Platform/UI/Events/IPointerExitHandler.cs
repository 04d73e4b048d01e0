namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer leaves the widget and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
