using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>One method call on one node, with the replies the interfaces share.</summary>
internal sealed class AtSpiCall
{
    public AtSpiCall(MethodContext context, AtSpiBridge bridge, AtSpiTree tree, AccessibleView node)
    {
        Context = context;
        Bridge = bridge;
        Tree = tree;
        Node = node;
    }

    public MethodContext Context { get; }
    public AtSpiBridge Bridge { get; }
    public AtSpiTree Tree { get; }
    public AccessibleView Node { get; }

    public string Member => Context.Request.MemberAsString ?? "";

    public Reader Body => Context.Request.GetBodyReader();

    public string Bus => Bridge.UniqueName;

    public void Reply(string text) => Reply("s", (ref MessageWriter w) => w.WriteString(text));

    public void Reply(int number) => Reply("i", (ref MessageWriter w) => w.WriteInt32(number));

    public void Reply(uint number) => Reply("u", (ref MessageWriter w) => w.WriteUInt32(number));

    public void Reply(bool value) => Reply("b", (ref MessageWriter w) => w.WriteBool(value));

    public void Reply(double value) => Reply("d", (ref MessageWriter w) => w.WriteDouble(value));

    public void ReplyReference(int id) => Reply("(so)", (ref MessageWriter w) => WriteReference(ref w, id));

    public void ReplyNull() => Reply("(so)", (ref MessageWriter w) => w.WriteReference("", AtSpiNames.NullPath));

    public void WriteReference(ref MessageWriter writer, int id)
    {
        if (id == -1) writer.WriteReference(Bridge.DesktopBus, Bridge.DesktopPath);
        else writer.WriteReference(Bus, AtSpiTree.PathOf(id));
    }

    public delegate void Writing(ref MessageWriter writer);

    public void Reply(string signature, Writing write)
    {
        var writer = Context.CreateReplyWriter(signature);
        try
        {
            write(ref writer);
            Context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>An empty reply, for calls that return nothing.</summary>
    public void ReplyNothing()
    {
        using var writer = Context.CreateReplyWriter(null!);
        Context.Reply(writer.CreateMessage());
    }

    public void ReplyInvalid(string why) => Context.ReplyError("org.freedesktop.DBus.Error.InvalidArgs", why);
}
