namespace Palimpsest.Platform.UI;

/// <summary>A component told when a drag of the widget ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
