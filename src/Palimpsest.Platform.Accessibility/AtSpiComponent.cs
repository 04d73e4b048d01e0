using Palimpsest.Platform.Mathematics;
using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Component: where a node is on the screen, in the window or in its parent.</summary>
internal static class AtSpiComponent
{
    private const uint ScreenCoordinates = 0;
    private const uint WindowCoordinates = 1;
    private const uint LayerWidget = 3;
    private const uint LayerWindow = 7;

    public static bool Handle(AtSpiCall call)
    {
        var node = call.Node;
        switch (call.Member)
        {
            case "GetExtents":
            {
                var (x, y, w, h) = Extents(call, node, call.Body.ReadUInt32());
                call.Reply("(iiii)", (ref MessageWriter m) =>
                {
                    m.WriteStructureStart();
                    m.WriteInt32(x);
                    m.WriteInt32(y);
                    m.WriteInt32(w);
                    m.WriteInt32(h);
                });
                return true;
            }
            case "GetPosition":
            {
                var (x, y, _, _) = Extents(call, node, call.Body.ReadUInt32());
                call.Reply("ii", (ref MessageWriter m) =>
                {
                    m.WriteInt32(x);
                    m.WriteInt32(y);
                });
                return true;
            }
            case "GetSize":
            {
                var (_, _, w, h) = Extents(call, node, WindowCoordinates);
                call.Reply("ii", (ref MessageWriter m) =>
                {
                    m.WriteInt32(w);
                    m.WriteInt32(h);
                });
                return true;
            }
            case "Contains":
            {
                var reader = call.Body;
                var (px, py, type) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                call.Reply(Inside(Extents(call, node, type), px, py));
                return true;
            }
            case "GetAccessibleAtPoint":
            {
                var reader = call.Body;
                var (px, py, type) = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadUInt32());
                var hit = Deepest(call, node, px, py, type);
                if (hit is null) call.ReplyNull();
                else call.ReplyReference(hit.Id);
                return true;
            }
            case "GetLayer":
                call.Reply(node.Role is AccessibleRole.Window or AccessibleRole.Dialog ? LayerWindow : LayerWidget);
                return true;
            case "GetMDIZOrder":
                call.Reply("n", (ref MessageWriter m) => m.WriteInt16(0));
                return true;
            case "GetAlpha":
                call.Reply(1.0);
                return true;
            case "GrabFocus":
                var focusable = node.Has(AccessibleStates.Focusable);
                if (focusable) call.Bridge.Requests.GrabFocus(node.Id);
                call.Reply(focusable);
                return true;
            case "ScrollTo":
            case "ScrollToPoint":
            case "SetExtents":
            case "SetPosition":
            case "SetSize":
                call.Reply(false);
                return true;
            default:
                return false;
        }
    }

    public static (int X, int Y, int Width, int Height) Extents(AtSpiCall call, AccessibleView node, uint coordinates)
    {
        var bounds = node.Bounds;
        var (x, y) = ((int)MathF.Round(bounds.X), (int)MathF.Round(bounds.Y));
        if (coordinates == ScreenCoordinates)
        {
            var origin = call.Bridge.WindowOrigin;
            (x, y) = (x + origin.X, y + origin.Y);
        }
        else if (coordinates != WindowCoordinates && call.Tree.Snapshot.Find(node.ParentId) is { Role: not AccessibleRole.Application } parent)
        {
            (x, y) = (x - (int)MathF.Round(parent.Bounds.X), y - (int)MathF.Round(parent.Bounds.Y));
        }
        return (x, y, (int)MathF.Round(bounds.Width), (int)MathF.Round(bounds.Height));
    }

    private static bool Inside((int X, int Y, int Width, int Height) box, int x, int y) =>
        x >= box.X && y >= box.Y && x < box.X + box.Width && y < box.Y + box.Height;

    // the last child is drawn last, so it is the one on top
    private static AccessibleView? Deepest(AtSpiCall call, AccessibleView node, int x, int y, uint coordinates)
    {
        var asWindow = coordinates == ScreenCoordinates
            ? (X: x - call.Bridge.WindowOrigin.X, Y: y - call.Bridge.WindowOrigin.Y)
            : (X: x, Y: y);
        AccessibleView? found = null;
        for (var current = node; ;)
        {
            var next = current.ChildIds.Reverse().Select(call.Tree.Snapshot.Find)
                .FirstOrDefault(c => c is not null && c.Has(AccessibleStates.Showing) && c.Bounds.Contains(new Vector2(asWindow.X, asWindow.Y)));
            if (next is null) return found;
            found = current = next;
        }
    }
}
