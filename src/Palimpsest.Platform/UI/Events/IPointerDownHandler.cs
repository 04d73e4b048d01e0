namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer goes down on the widget.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
