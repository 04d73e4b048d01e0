namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer dragging the widget moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
