using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Walks the active canvases in drawing order (sort order, then scene order; children in hierarchy order)
/// and lays every rectangle out on the way down; <see cref="UiLayout"/> runs it once a frame.</summary>
internal static class UiTraversal
{
    public static List<Canvas> RootCanvases(Engine engine)
    {
        var found = new List<Canvas>();
        foreach (var root in engine.Scenes.ActiveScene.Roots.Concat(engine.Scenes.KeptObjects.Roots))
            foreach (var canvas in root.GetComponentsInChildren<Canvas>())
                if (canvas.Enabled && canvas.Transform is RectTransform && !HasCanvasAbove(canvas)) found.Add(canvas);
        // A stable sort keeps scene order among equal sort orders.
        return found.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
    }

    /// <summary>Refills <paramref name="into"/> with the widgets in drawing order; returns the modal layer drawn last
    /// (the open dialog on top), if any.</summary>
    public static ModalLayer? Collect(Engine engine, List<UiElement> into)
    {
        into.Clear();
        var modals = new List<ModalLayer>();
        foreach (var canvas in RootCanvases(engine))
            Visit(canvas.SceneObject, engine.Screen.Height, 1f, true, null, null, into, modals);
        return modals.Count > 0 ? modals[^1] : null;
    }

    // Runs for every object of every canvas each frame, so it reads the component and child lists in place rather than
    // through copies; nothing it calls adds or removes components or children.
    private static void Visit(SceneObject obj, int screenHeight, float alpha, bool raycasts, Rect? clip, ModalLayer? modal,
        List<UiElement> into, List<ModalLayer> modals)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.ComponentsInOrder;
        ModalLayer? layer = null;
        RectMask? mask = null;
        var graphics = 0;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed) continue;
            switch (component)
            {
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    raycasts &= group.BlocksRaycasts;
                    break;
                case ModalLayer found when layer is null:
                    layer = found;
                    break;
                case RectMask found when mask is null:
                    mask = found;
                    break;
                case Graphic:
                    graphics++;
                    break;
            }
        }
        if (layer is { Enabled: true })
        {
            modal = layer;
            modals.Add(layer);
        }

        var rect = obj.Transform as RectTransform;
        Rect screenRect = default;
        if (rect is not null)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ContentSizeFitter { IsDestroyed: false } fitter) fitter.Fit();
            rect.Sync();
            screenRect = TopDown(rect.ScreenRectUnsynced, screenHeight);
        }
        if (rect is not null && mask is { Enabled: true })
            clip = clip is { } outer ? UiMath.Intersect(outer, screenRect) : screenRect;

        if (rect is not null && graphics > 0)
        {
            var scale = MathF.Abs(rect.LossyScale.Y);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsDestroyed: false, Enabled: true } graphic) continue;
                into.Add(new UiElement(graphic, screenRect, clip, alpha, scale, raycasts && graphic.RaycastTarget, modal));
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject, screenHeight, alpha, raycasts, clip, modal, into, modals);
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    public static Rect TopDown(Rect yUp, int screenHeight) => new(yUp.X, screenHeight - yUp.YMax, yUp.Width, yUp.Height);

    public static Vector2 TopDown(Vector2 yUp, int screenHeight) => new(yUp.X, screenHeight - yUp.Y);
}
