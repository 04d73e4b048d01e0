using Palimpsest.Platform.Devices.Speech;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Devices;

/// <summary>The device services of a run: permissions, dialogs, analytics, the sensors, the clipboard, speech and the AR tracking engine.</summary>
public sealed class DeviceServices : IFrameSystem
{
    private DeviceServices(Engine engine)
    {
        Dialogs = new DialogService(engine);
        Permissions = new PermissionService(engine);
        Analytics = new AnalyticsService(engine);
        Speech = new SpeechService(engine);
        Ar = new ArTrackingEngine { IsCameraRefused = () => Permissions.IsRefused(PermissionService.Camera) };
        engine.AddSystem(Ar);
    }

    public DialogService Dialogs { get; }
    public PermissionService Permissions { get; }
    public AnalyticsService Analytics { get; }
    public ArTrackingEngine Ar { get; }

    /// <summary>Reading aloud: no speech unless a host puts the system's in place.</summary>
    public SpeechService Speech { get; }

    /// <summary>The device's sensors: the desktop's unless the run stands for another device.</summary>
    public ISensorDevice Sensors { get; private set; } = new DesktopDevice();

    /// <summary>Makes the run stand for a device (the desktop, a simulated phone, a recorded trace), which answers permission
    /// requests in its own way.</summary>
    public void UseSensors(ISensorDevice device)
    {
        Sensors = device;
        Permissions.Habit = device is DesktopDevice ? PermissionHabit.Desktop : PermissionHabit.Phone;
    }

    /// <summary>The clipboard: one kept in memory unless a host supplies the system's.</summary>
    public IClipboard Clipboard { get; private set; } = new KeptClipboard();

    public void UseClipboard(IClipboard clipboard) => Clipboard = clipboard;

    // A simulated device reads the keyboard after the input step, before any component reads the sensors.
    void IFrameSystem.OnInput(Engine engine)
    {
        if (Sensors is IFrameSystem simulated) simulated.OnInput(engine);
    }

    public static DeviceServices Of(Engine engine) => engine.GetOrAddSystem(() => new DeviceServices(engine));
}

/// <summary>Shorthand: <c>engine.Devices().Permissions</c>.</summary>
public static class DeviceServicesExtensions
{
    public static DeviceServices Devices(this Engine engine) => DeviceServices.Of(engine);
}
