using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Cache, answered empty: clients then ask each node for what they need, so nothing they hold
/// can go stale between frames.</summary>
internal sealed class AtSpiCache : IPathMethodHandler
{
    public string Path => "/org/a11y/atspi/cache";

    public bool HandlesChildPaths => false;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        if (context.Request.InterfaceAsString == "org.a11y.atspi.Cache" && context.Request.MemberAsString == "GetItems")
        {
            using var writer = context.CreateReplyWriter("a((so)(so)(so)iiassusau)");
            writer.WriteArrayEnd(writer.WriteArrayStart(DBusType.Struct));
            context.Reply(writer.CreateMessage());
        }
        else if (!context.NoReplyExpected)
        {
            context.ReplyUnknownMethodError();
        }
        return ValueTask.CompletedTask;
    }
}
