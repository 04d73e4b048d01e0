using Palimpsest.Platform.Hosting;
using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// The app seen by Linux screen readers: registers with the AT-SPI2 registry on the accessibility bus and serves the
/// accessible tree there, answering from the last published snapshot on D-Bus's threads and queueing what is asked of the
/// app for its main thread. Without a session or accessibility bus it logs one line and does nothing.
/// </summary>
public sealed class AtSpiBridge : IAccessibilityBridge
{
    private readonly EngineLog log;
    private readonly AtSpiBridgeOptions options;
    private readonly CancellationTokenSource stopping = new();
    private volatile AtSpiTree tree;
    private volatile DBusConnection? connection;
    private AccessibleSnapshot appSnapshot;
    private long origin;

    private AtSpiBridge(AccessibilityRequests requests, EngineLog log, AtSpiBridgeOptions options, string applicationName)
    {
        Requests = requests;
        this.log = log;
        this.options = options;
        appSnapshot = AccessibleSnapshot.Empty(applicationName);
        tree = AtSpiTree.Of(appSnapshot);
    }

    /// <summary>Starts connecting in the background and puts the bridge in <paramref name="service"/>'s hands.</summary>
    public static AtSpiBridge Start(AccessibilityService service, EngineLog log, AtSpiBridgeOptions? options = null)
    {
        var bridge = new AtSpiBridge(service.Requests, log, options ?? new AtSpiBridgeOptions(), service.Application.Name);
        bridge.Connected = Task.Run(bridge.ConnectAsync);
        service.UseBridge(bridge);
        return bridge;
    }

    /// <summary>Completes once the app is registered (true) or the bridge has given up (false).</summary>
    public Task<bool> Connected { get; private set; } = Task.FromResult(false);

    internal AccessibilityRequests Requests { get; }

    internal AtSpiTree Tree => tree;

    internal AtSpiListeners Listeners { get; } = new();

    internal string UniqueName => connection?.UniqueName ?? "";

    internal string DesktopBus { get; private set; } = AtSpiNames.Registry;

    internal string DesktopPath { get; private set; } = AtSpiNames.RootPath;

    internal string ToolkitName => options.ToolkitName;

    internal string ToolkitVersion => options.ToolkitVersion;

    /// <summary>The number the registry gave the app.</summary>
    internal int ApplicationId { get; set; }

    /// <summary>The window's top left corner on the screen, which screen coordinates add to the nodes' window pixels;
    /// the host sets it as the window moves.</summary>
    public (int X, int Y) WindowOrigin
    {
        get
        {
            var packed = Interlocked.Read(ref origin);
            return ((int)(packed >> 32), (int)packed);
        }
        set => Interlocked.Exchange(ref origin, ((long)value.X << 32) | (uint)value.Y);
    }

    public void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes)
    {
        appSnapshot = snapshot;
        var next = AtSpiTree.Of(snapshot, tree.Notice.Name, tree.Notice.Has(AccessibleStates.Showing));
        tree = next;
        if (connection is not { } bus) return;
        var events = new AtSpiEvents(bus);
        foreach (var change in changes)
        {
            if (change.Kind == AccessibilityChangeKind.Announcement) Announce(events, change);
            else events.Tell(next, change);
        }
    }

    // Orca from version 45 hears the announcement event; earlier ones say a notification that shows, and would say it
    // too after the event, so the notice shows only when nobody listens to announcements.
    private void Announce(AtSpiEvents events, AccessibilityChange change)
    {
        events.Announcement(change.Text, change.Priority);
        if (Listeners.Hear("object:announcement")) return;
        tree = AtSpiTree.WithNotice(appSnapshot, change.Text, shown: false);
        events.StateChanged(AtSpiTree.NoticeId, "showing", false);
        tree = AtSpiTree.WithNotice(appSnapshot, change.Text, shown: true);
        events.NameChanged(AtSpiTree.NoticeId, change.Text);
        events.StateChanged(AtSpiTree.NoticeId, "showing", true);
    }

    private async Task<bool> ConnectAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token);
        timeout.CancelAfter(options.ConnectTimeout);
        try
        {
            var address = options.AccessibilityBusAddress;
            if (string.IsNullOrEmpty(address)) address = await AccessibilityBusAsync().WaitAsync(timeout.Token);
            if (address is null) return false;
            var bus = new DBusConnection(address);
            await bus.ConnectAsync().AsTask().WaitAsync(timeout.Token);
            bus.AddMethodHandlers([new AtSpiObjects(this), new AtSpiCache()]);
            connection = bus;
            var desktop = await EmbedAsync(bus).WaitAsync(timeout.Token);
            (DesktopBus, DesktopPath) = desktop;
            log.Write($"Accessibility: the app is registered with the AT-SPI registry as {bus.UniqueName}.");
            await Listeners.WatchAsync(bus).WaitAsync(timeout.Token);
            return true;
        }
        // whatever stops the connection, the app runs on unseen
        catch (Exception e)
        {
            connection?.Dispose();
            connection = null;
            if (!stopping.IsCancellationRequested)
                log.Write($"Accessibility: no AT-SPI accessibility bus ({e.Message.TrimEnd('.')}); screen readers will not see the app.");
            return false;
        }
    }

    private async Task<string?> AccessibilityBusAsync()
    {
        if (string.IsNullOrEmpty(options.SessionBusAddress))
        {
            log.Write("Accessibility: no D-Bus session bus; screen readers will not see the app.");
            return null;
        }
        using var session = new DBusConnection(options.SessionBusAddress);
        await session.ConnectAsync();
        return await session.CallMethodAsync(GetAddressCall(session), (Message m, object? _) => m.GetBodyReader().ReadString(), null);
    }

    private static MessageBuffer GetAddressCall(DBusConnection session)
    {
        using var writer = session.GetMessageWriter();
        writer.WriteMethodCallHeader(AtSpiNames.BusService, AtSpiNames.BusPath, AtSpiNames.BusInterface, "GetAddress", null, MessageFlags.None);
        return writer.CreateMessage();
    }

    private static async Task<(string Bus, string Path)> EmbedAsync(DBusConnection bus)
    {
        return await bus.CallMethodAsync(EmbedCall(bus), (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.AlignStruct();
            return (reader.ReadString(), reader.ReadObjectPathAsString());
        }, null);
    }

    private static MessageBuffer EmbedCall(DBusConnection bus)
    {
        var writer = bus.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(AtSpiNames.Registry, AtSpiNames.RootPath, AtSpiNames.Socket, "Embed", "(so)", MessageFlags.None);
            writer.WriteReference(bus.UniqueName!, AtSpiNames.RootPath);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        connection?.Dispose();
        connection = null;
    }
}
