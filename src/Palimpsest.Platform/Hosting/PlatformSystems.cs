using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Input.Gestures;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Hosting;

/// <summary>Installs the engine services every run has, in the order their frame steps must run.</summary>
public static class PlatformSystems
{
    /// <summary>Input first (it reads the host's report), then the UI events that read it, then gestures, which ask the UI
    /// whether a press landed on a widget; the keyboard focus, which answers Tab and Enter before the scenes read keys; timelines and devices after. The UI layout they read runs after every animation.</summary>
    public static Engine InstallAll(Engine engine)
    {
        InputSystem.Of(engine);
        UiLayout.Of(engine);
        UiEventSystem.Of(engine);
        GestureService.Of(engine);
        FocusSystem.Of(engine);
        TimelineSystem.Of(engine);
        DeviceServices.Of(engine);
        return engine;
    }
}
