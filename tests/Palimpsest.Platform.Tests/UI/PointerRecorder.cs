using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

/// <summary>A component that writes every pointer event it gets into a shared journal, as "name.event".</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.down");
    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.up");
    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}.enter");
    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}.exit");
    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.click");
}
