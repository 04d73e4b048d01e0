namespace Palimpsest.Platform.UI;

/// <summary>A component told when the mouse wheel turns over the widget.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
