using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Visits;

/// <summary>Desktop keys for the visit, each acting only where a touch would: the wheel over the 3D view and +/− move the
/// camera closer or further, Left and Right turn the model as a drag that way would. Tab and Enter belong to the engine's
/// focus, which reaches the markers through <see cref="MarkerFocus"/>.</summary>
public sealed class VisitShortcuts : Component
{
    /// <summary>How fast a held arrow key drags, in pixels a second: with the default sensitivity, 80° a second.</summary>
    public const float KeyDragPixelsPerSecond = 400f;

    public Visit? visit;
    public VisitCamera? visitCamera;
    public MarkerFocus? focus;

    protected override void OnUpdate()
    {
        if (!visit.Exists() || !Engine.Application.HasFocus || Engine.Devices().Dialogs.Open is not null) return;
        var input = InputSystem.Of(Engine);
        var events = UiEventSystem.Of(Engine);
        // The dark cover of a fade catches pointers, and so it stops the keys too.
        if (SceneObject.Find(SceneFader.Path) is { } fade && FadeBuilder.Darkness(fade) > 0.01f) return;

        if (input.WheelDelta != 0f && !events.IsPointerOverWidget())
        {
            if (input.WheelDelta > 0f) visitCamera?.Closer();
            else visitCamera?.Further();
        }
        if (input.GetKeyDown(Key.Equal) || input.GetKeyDown(Key.KeypadAdd)) visitCamera?.Closer();
        if (input.GetKeyDown(Key.Minus) || input.GetKeyDown(Key.KeypadSubtract)) visitCamera?.Further();

        var drag = 0f;
        if (input.GetKey(Key.Left)) drag -= KeyDragPixelsPerSecond * Engine.Time.DeltaTime;
        if (input.GetKey(Key.Right)) drag += KeyDragPixelsPerSecond * Engine.Time.DeltaTime;
        if (drag != 0f) visit.Turn(-drag * visit.sensitivity);
    }
}
