namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer pressed on the widget has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
