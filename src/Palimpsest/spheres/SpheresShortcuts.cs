using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Desktop keys for the panorama, each acting only where the pointer's own input would: the arrows look around
/// as a drag would (in "manual"), the wheel over the view and +/− narrow or widen the field of view, PageUp and PageDown
/// press Previous and Next, and 1 to 9 the sphere buttons that are on screen. It puts the group's markers in the keyboard
/// focus's round (<see cref="SphereMarkerTarget"/>), and leaves the arrows to the period slider while that has the focus.</summary>
public sealed class SpheresShortcuts : Component
{
    /// <summary>How fast a held arrow key drags, in pixels a second: with the default sensitivity, 40° a second.</summary>
    public const float KeyDragPixelsPerSecond = 400f;
    public const float MinFieldOfView = 30f;
    public const float MaxFieldOfView = 90f;
    public const float ZoomStep = 5f;

    public SphereGroup? group;
    public PeriodSlider? slider;
    public Camera? camera;

    private readonly HashSet<SphereMarker> inTheRound = new();

    protected override void OnUpdate()
    {
        AddNewMarkers();
        if (!group.Exists() || !Engine.Application.HasFocus || Engine.Devices().Dialogs.Open is not null) return;
        // The dark cover of a fade catches pointers, and so it stops the keys too.
        if (SceneObject.Find(SceneFader.Path) is { } fade && FadeBuilder.Darkness(fade) > 0.01f) return;
        var input = InputSystem.Of(Engine);

        if (input.WheelDelta != 0f && !UiEventSystem.Of(Engine).IsPointerOverWidget()) Zoom(input.WheelDelta > 0f ? -ZoomStep : ZoomStep);
        if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd)) Zoom(-ZoomStep);
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract)) Zoom(ZoomStep);

        // The panorama follows the finger, so looking left is a drag to the right, and looking up a drag downwards. A focused
        // slider has the arrows to itself.
        var step = FocusSystem.Of(Engine).TakesArrows ? 0f : KeyDragPixelsPerSecond * Engine.Time.DeltaTime;
        var drag = Vector2.Zero;
        if (input.GetKey(Key.Left)) drag.X += step;
        if (input.GetKey(Key.Right)) drag.X -= step;
        if (input.GetKey(Key.Up)) drag.Y -= step;
        if (input.GetKey(Key.Down)) drag.Y += step;
        if (drag != Vector2.Zero) group.Drag(drag);

        if (slider is null || slider.slider is null) return;
        var previous = slider.slider.Transform.Find(PeriodSlider.PreviousPath)?.SceneObject.GetComponent<Button>();
        var next = slider.slider.Transform.Find(PeriodSlider.NextPath)?.SceneObject.GetComponent<Button>();
        if (input.GetKeyDown(Key.PageUp)) PressIfShown(previous);
        if (input.GetKeyDown(Key.PageDown)) PressIfShown(next);
        for (var i = 0; i < 9 && i < slider.buttons.Count; i++)
            if (input.GetKeyDown(Key.D1 + i)) PressIfShown(slider.buttons[i]);
    }

    // The group builds its markers sphere by sphere, so that the keyboard meets them period by period, in the content's order.
    private void AddNewMarkers()
    {
        if (!group.Exists()) return;
        foreach (var obj in group.markers)
            if (obj.Exists() && obj.GetComponent<SphereMarker>() is { } marker && inTheRound.Add(marker))
                FocusSystem.Of(Engine).Add(new SphereMarkerTarget(group, marker), this);
    }

    /// <summary>Narrows (negative) or widens the camera's field of view, within 30° to 90°.</summary>
    public void Zoom(float degrees)
    {
        if (camera.Exists()) camera.FieldOfView = Math.Clamp(camera.FieldOfView + degrees, MinFieldOfView, MaxFieldOfView);
    }

    private static void PressIfShown(Button? button)
    {
        if (button.Exists() && button.IsInteractable()) button.Press();
    }
}
