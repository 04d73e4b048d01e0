using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Desktop keys for the carousel: Left and Right press Previous and Next, Enter presses See, the wheel turns the
/// ring by one model. A key presses the card's button only where a click on it would land, so a hidden button, a
/// covering panel, a dialog or a fade stops the key as it stops the pointer.</summary>
public sealed class CarouselShortcuts : Component
{
    public Carousel? carousel;

    protected override void OnUpdate()
    {
        if (!carousel.Exists() || !Engine.Application.HasFocus || Engine.Devices().Dialogs.Open is not null) return;
        var input = InputSystem.Of(Engine);
        var card = ActiveCard();
        if (card is null) return;

        if (input.GetKeyDown(Key.Left)) PressIfReachable(card.previousButton);
        if (input.GetKeyDown(Key.Right)) PressIfReachable(card.nextButton);
        if (input.GetKeyDown(Key.Enter)) PressIfReachable(card.seeButton);

        // Over a widget the wheel belongs to it (the description scrolls); over the 3D view it turns the ring.
        if (input.WheelDelta != 0f && !UiEventSystem.Of(Engine).IsPointerOverWidget())
            PressIfReachable(input.WheelDelta > 0f ? card.previousButton : card.nextButton);
    }

    private CarouselInfos? ActiveCard()
    {
        var infos = carousel!.infos;
        var index = carousel.activeElementIndex;
        return index >= 0 && index < infos.Count && infos[index].Exists() ? infos[index].GetComponent<CarouselInfos>() : null;
    }

    /// <summary>Presses the button when it is interactable and is what a pointer at its centre would hit.</summary>
    private void PressIfReachable(Button? button)
    {
        if (!button.Exists() || !button.IsInteractable()) return;
        if (button.Transform is not RectTransform rect) return;
        var hit = UiEventSystem.Of(Engine).HitTest(rect.ScreenRect.Center);
        if (hit is null || !hit.Transform.IsChildOf(button.Transform)) return;
        button.Press();
    }
}
