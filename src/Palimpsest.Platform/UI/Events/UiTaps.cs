using Palimpsest.Platform.Input;

namespace Palimpsest.Platform.UI;

/// <summary>Lets a scene object's press handler leave a press to the widget in front of it.</summary>
public static class UiTaps
{
    /// <summary>Whether this frame's press is meant for a widget: the mouse is over one, or a touch that began this frame
    /// is; false when no UI event system is installed.</summary>
    public static bool TapBelongsToWidget(InputSystem input)
    {
        if (input.PointerOverWidget(UiEventSystem.HoverPointerId)) return true;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && input.PointerOverWidget(touch.FingerId)) return true;
        }
        return false;
    }
}
