using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>Serves every node's path on the accessibility bus, answering from the tree current at the call.</summary>
internal sealed class AtSpiObjects : IPathMethodHandler
{
    private readonly AtSpiBridge bridge;

    public AtSpiObjects(AtSpiBridge bridge) => this.bridge = bridge;

    public string Path => AtSpiNames.AccessiblePrefix;

    public bool HandlesChildPaths => true;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var tree = bridge.Tree;
        var path = context.Request.PathAsString ?? "";
        if (tree.Find(path) is not { } node)
        {
            if (!context.NoReplyExpected)
                context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", $"No accessible object at {path}.");
            return ValueTask.CompletedTask;
        }
        var call = new AtSpiCall(context, bridge, tree, node);
        if (context.IsDBusIntrospectRequest)
        {
            context.ReplyIntrospectXml([AtSpiServedInterfaces.For(node)], ReadOnlySpan<string>.Empty);
            return ValueTask.CompletedTask;
        }
        var handled = context.Request.InterfaceAsString switch
        {
            AtSpiNames.Accessible => AtSpiAccessible.Handle(call),
            AtSpiNames.Application when node.Id == AccessibleSnapshot.ApplicationId => AtSpiApplication.Handle(call),
            AtSpiNames.Component when node.Id != AccessibleSnapshot.ApplicationId => AtSpiComponent.Handle(call),
            AtSpiNames.Action when node.Actions.Length > 0 => AtSpiAction.Handle(call),
            AtSpiNames.Text when AtSpiAccessible.HasText(node) => AtSpiText.Handle(call),
            AtSpiNames.Properties => AtSpiProperties.Handle(call),
            _ => false,
        };
        if (!handled && !context.ReplySent && !context.NoReplyExpected) context.ReplyUnknownMethodError();
        return ValueTask.CompletedTask;
    }
}
