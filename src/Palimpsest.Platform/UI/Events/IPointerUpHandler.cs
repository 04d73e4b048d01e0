namespace Palimpsest.Platform.UI;

/// <summary>A component told when the pointer that went down on the widget comes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
