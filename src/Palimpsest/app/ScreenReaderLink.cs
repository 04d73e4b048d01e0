using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>
/// Shows the running app to the desktop's screen readers: the UI mirror builds the accessible tree from the scenes, and
/// where the desktop has a D-Bus session (or names its accessibility bus) the AT-SPI2 bridge serves it there, told each
/// frame where the window stands. Without a bus, or once the bridge has given up, the null bridge keeps the tree unseen
/// and the app runs on as before.
/// </summary>
public sealed class ScreenReaderLink : IFrameSystem, IDisposable
{
    private readonly AccessibilityService service;
    private AtSpiBridge? bridge;
    private volatile bool gaveUp;

    private ScreenReaderLink(AccessibilityService service, AtSpiBridge? bridge)
    {
        this.service = service;
        this.bridge = bridge;
        Connected = bridge?.Connected ?? Task.FromResult(false);
        if (bridge is not null) _ = WatchAsync(bridge);
    }

    // set on the bridge's thread, read at the end of a frame
    private async Task WatchAsync(AtSpiBridge started) => gaveUp = !await started.Connected.ConfigureAwait(false);

    /// <summary>Installs the mirror and, when a bus is there, starts the bridge; <paramref name="options"/> name the buses
    /// (the environment's by default).</summary>
    public static ScreenReaderLink Start(Engine engine, AtSpiBridgeOptions? options = null)
    {
        options ??= new AtSpiBridgeOptions();
        var service = AccessibilityService.Of(engine);
        UiAccessibleMirror.Install(engine);
        var hasBus = !string.IsNullOrEmpty(options.SessionBusAddress) || !string.IsNullOrEmpty(options.AccessibilityBusAddress);
        var link = new ScreenReaderLink(service, hasBus ? AtSpiBridge.Start(service, engine.Log, options) : null);
        engine.AddSystem(link);
        return link;
    }

    /// <summary>Completes once the app is registered with the desktop's registry (true) or will not be (false).</summary>
    public Task<bool> Connected { get; }

    /// <summary>Whether the bridge is still trying or serving: false without a bus, or once it has given up.</summary>
    public bool Bridged => bridge is not null;

    void IFrameSystem.OnFrameEnd(Engine engine)
    {
        if (bridge is null) return;
        if (gaveUp)
        {
            bridge = null;
            service.UseBridge(new NullAccessibilityBridge()); // disposes the bridge that gave up
            return;
        }
        bridge.WindowOrigin = engine.Screen.Origin;
    }

    public void Dispose()
    {
        if (bridge is null) return;
        service.UseBridge(new NullAccessibilityBridge());
        bridge = null;
    }
}
