using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Scenes;

/// <summary>Drives components through creation, first frame, every-frame steps and destruction in a fixed order.</summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Component> live = new();
    private readonly List<Component> awaitingFirstFrame = new();
    private readonly List<Component> deferred = new();
    private readonly List<object> destroyRequests = new();
    private int deferDepth;

    public Lifecycle(Engine engine) => this.engine = engine;


    /// <summary>While open, components added are created only when the outermost scope closes, after the whole tree exists.</summary>
    public IDisposable DeferCreation()
    {
        deferDepth++;
        return new Scope(this);
    }

    private void EndDeferral()
    {
        if (--deferDepth > 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var component in batch) TryCreate(component);
    }

    public void OnComponentAdded(Component component)
    {
        if (deferDepth > 0) deferred.Add(component);
        else TryCreate(component);
    }

    /// <summary>Creates the components of a freshly cloned tree, parents before children.</summary>
    public void CreateTree(SceneObject root)
    {
        using (DeferCreation()) Queue(root);
    }

    private void Queue(SceneObject obj)
    {
        deferred.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) Queue(child.SceneObject);
    }

    /// <summary>Creates components of an object (and its subtree) that waited for it to become active.</summary>
    public void CreatePendingIn(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsTemplate) return;
        var pending = new List<Component>();
        Collect(obj, pending);
        foreach (var c in pending) TryCreate(c);
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf) return;
        foreach (var c in obj.Components)
            if (!c.WasCreated) into.Add(c);
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, into);
    }

    public void CreateNow(Component component) => TryCreate(component);

    private void TryCreate(Component component)
    {
        if (component.WasCreated || component.IsDestroyed) return;
        var obj = component.SceneObject;
        if (obj.IsTemplate || obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        component.WasCreated = true;
        live.Add(component);
        awaitingFirstFrame.Add(component);
        engine.Guard(component, "OnCreated", component.RunCreated);
    }

    public void RunFirstFrames()
    {
        if (awaitingFirstFrame.Count == 0) return;
        var batch = awaitingFirstFrame.ToArray();
        foreach (var component in batch)
        {
            if (component.IsDestroyed) { awaitingFirstFrame.Remove(component); continue; }
            if (!component.IsActiveAndEnabled) continue;
            awaitingFirstFrame.Remove(component);
            component.FirstFrameDone = true;
            engine.Guard(component, "OnFirstFrame", component.RunFirstFrame);
        }
    }

    public void RunUpdates()
    {
        var count = live.Count;
        for (var i = 0; i < count && i < live.Count; i++)
        {
            var component = live[i];
            if (!component.FirstFrameDone || !component.IsActiveAndEnabled) continue;
            engine.Guard(component, "OnUpdate", component.RunUpdate);
        }
    }

    public void DispatchFocus(bool hasFocus)
    {
        foreach (var component in live.ToArray())
            if (component.IsActiveAndEnabled)
                engine.Guard(component, "OnFocusChanged", () => component.RunFocusChanged(hasFocus));
    }

    public void RequestDestroy(object target)
    {
        if (target is SceneObject obj) obj.DestroyRequested = true;
        destroyRequests.Add(target);
    }

    public void RunDestructions()
    {
        while (destroyRequests.Count > 0)
        {
            var batch = destroyRequests.ToArray();
            destroyRequests.Clear();
            foreach (var target in batch)
            {
                if (target is SceneObject obj) DestroyNow(obj);
                else if (target is Component c) DestroyComponentNow(c);
            }
        }
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = new List<Component>();
        CollectAll(obj, components);
        obj.Transform.Detach();
        if (obj.IsTemplate) engine.RemoveTemplateRoot(obj);
        MarkTree(obj);
        foreach (var component in components) Retire(component);
    }

    public void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        component.SceneObject.RemoveComponent(component);
        component.MarkDestroyed();
        Retire(component);
    }

    private void Retire(Component component)
    {
        engine.Tasks.StopAllOf(component);
        var wasCreated = component.WasCreated;
        live.Remove(component);
        awaitingFirstFrame.Remove(component);
        if (wasCreated) engine.Guard(component, "OnDestroyed", component.RunDestroyed);
    }

    private static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) CollectAll(child.SceneObject, into);
    }

    private static void MarkTree(SceneObject obj)
    {
        obj.MarkDestroyed();
        foreach (var child in obj.Transform.Children) MarkTree(child.SceneObject);
    }

    /// <summary>Marks everything destroyed without callbacks, when the engine itself shuts down.</summary>
    public void Abandon()
    {
        foreach (var c in live) { c.MarkDestroyed(); c.SceneObject.MarkDestroyed(); }
        live.Clear();
        awaitingFirstFrame.Clear();
        deferred.Clear();
        destroyRequests.Clear();
    }

    private sealed class Scope(Lifecycle owner) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            owner.EndDeferral();
        }
    }
}
