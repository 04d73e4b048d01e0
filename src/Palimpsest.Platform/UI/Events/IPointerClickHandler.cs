namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer goes down and comes up on the widget without dragging away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
