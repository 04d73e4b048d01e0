using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.HomeScreen;

/// <summary>Desktop keys for the carousel: Left and Right press Previous and Next, Home and End turn to the first and the last
/// model, Enter presses See while no widget has the keyboard focus, the wheel turns the ring by one model. A key presses the card's button only where a click on it would land, so a hidden button, a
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
        // Enter is the focused widget's when one has the focus; the focus system has taken it then.
        if (input.GetKeyDown(Key.Enter)) PressIfReachable(card.seeButton);
        if (input.GetKeyDown(Key.Home) && Reachable(card.previousButton)) carousel.TurnTo(0);
        if (input.GetKeyDown(Key.End) && Reachable(card.nextButton)) carousel.TurnTo(carousel.elementAngles.Count - 1);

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
        if (Reachable(button)) button!.Press();
    }

    private bool Reachable(Button? button)
    {
        if (!button.Exists() || !button.IsInteractable()) return false;
        if (button.Transform is not RectTransform rect) return false;
        var hit = UiEventSystem.Of(Engine).HitTest(rect.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(button.Transform);
    }
}
