namespace Palimpsest.Platform.UI;

/// <summary>A component told when a pointer comes over the widget or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
