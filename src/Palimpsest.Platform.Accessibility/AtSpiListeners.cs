using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>
/// The events assistive technology listens to, as the registry tells them (its list, then each change). Screen readers
/// that hear the Announcement event would also say the notice node: the bridge shows the notice only when none does.
/// </summary>
internal sealed class AtSpiListeners
{
    private readonly object gate = new();
    private readonly List<(string Bus, string Event)> registered = new();

    internal bool Hear(string eventType)
    {
        lock (gate) return registered.Any(r => Covers(r.Event, eventType));
    }

    // "object:announcement" is heard by a listener of "object:announcement", of "object:" or of "object", in either case
    private static bool Covers(string listened, string eventType)
    {
        var trimmed = listened.TrimEnd(':');
        return eventType.Equals(trimmed, StringComparison.OrdinalIgnoreCase)
            || eventType.StartsWith(trimmed + ":", StringComparison.OrdinalIgnoreCase);
    }

    public void Add(string bus, string eventType)
    {
        lock (gate) registered.Add((bus, eventType));
    }

    public void Remove(string bus, string eventType)
    {
        lock (gate)
        {
            var at = registered.IndexOf((bus, eventType));
            if (at >= 0) registered.RemoveAt(at);
        }
    }

    public async Task WatchAsync(DBusConnection bus)
    {
        await bus.WatchSignalAsync(AtSpiNames.Registry, AtSpiNames.RegistryPath, AtSpiNames.RegistryInterface, "EventListenerRegistered",
            ReadPair, (Notification<(string Bus, string Event)> n) => { if (n.HasValue) Add(n.Value.Bus, n.Value.Event); },
            ObserverFlags.None, false, null);
        await bus.WatchSignalAsync(AtSpiNames.Registry, AtSpiNames.RegistryPath, AtSpiNames.RegistryInterface, "EventListenerDeregistered",
            ReadPair, (Notification<(string Bus, string Event)> n) => { if (n.HasValue) Remove(n.Value.Bus, n.Value.Event); },
            ObserverFlags.None, false, null);
        List<(string, string)> known;
        try
        {
            known = await bus.CallMethodAsync(RegisteredEventsCall(bus), ReadList, null);
        }
        catch (DBusErrorReplyException)
        {
            return; // a registry without the list: the signals alone tell who comes after
        }
        foreach (var (listener, eventType) in known) Add(listener, eventType);
    }

    private static List<(string, string)> ReadList(Message m, object? _)
    {
        var reader = m.GetBodyReader();
        var list = new List<(string, string)>();
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            list.Add((reader.ReadString(), reader.ReadString()));
        }
        return list;
    }

    private static (string Bus, string Event) ReadPair(Message message, object? _)
    {
        var reader = message.GetBodyReader();
        return (reader.ReadString(), reader.ReadString());
    }

    private static MessageBuffer RegisteredEventsCall(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(AtSpiNames.Registry, AtSpiNames.RegistryPath, AtSpiNames.RegistryInterface, "GetRegisteredEvents",
            null, MessageFlags.None);
        return writer.CreateMessage();
    }
}
