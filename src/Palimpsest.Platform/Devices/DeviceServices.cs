using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Devices;

/// <summary>The device services of a run: permissions, dialogs, analytics and the AR tracking engine.</summary>
public sealed class DeviceServices : IFrameSystem
{
    private DeviceServices(Engine engine)
    {
        Dialogs = new DialogService(engine);
        Permissions = new PermissionService(engine);
        Analytics = new AnalyticsService(engine);
        Ar = new ArTrackingEngine();
        engine.AddSystem(Ar);
    }

    public DialogService Dialogs { get; }
    public PermissionService Permissions { get; }
    public AnalyticsService Analytics { get; }
    public ArTrackingEngine Ar { get; }

    public static DeviceServices Of(Engine engine) => engine.GetOrAddSystem(() => new DeviceServices(engine));
}

/// <summary>Shorthand: <c>engine.Devices().Permissions</c>.</summary>
public static class DeviceServicesExtensions
{
    public static DeviceServices Devices(this Engine engine) => DeviceServices.Of(engine);
}
