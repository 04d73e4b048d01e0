using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>A relay on a widget that starts and ends the gyroscopic camera's finger tracking from the widget's pointer
/// events, for scenes where the UI, not the touch scan, decides which finger turns the view.</summary>
public sealed class GyroTouchEventManager : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerDown(PointerEventData eventData) => LiveCamera()?.SetupNewTouch(eventData.FingerId);

    public void OnPointerUp(PointerEventData eventData) => LiveCamera()?.EndOldTouch(eventData.FingerId);

    public void OnPointerEnter(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    // The class-wide camera may belong to a scene that was left.
    private static GyroscopicTouchCamera? LiveCamera() =>
        GyroscopicTouchCamera.instance is { IsDestroyed: false } camera ? camera : null;
}
