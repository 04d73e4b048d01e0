using System.Reflection;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Scenes;

/// <summary>A node of a scene tree: a name, an active flag, a transform and the components that give it behaviour.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name) : this(name, null) { }

    /// <summary>Creates an object under <paramref name="parent"/>, or at the root of the current scene when null.</summary>
    public SceneObject(string name, SceneObject? parent) : this(name, parent, static o => new Transform(o)) { }

    /// <summary>Creates an object whose transform is of a special kind (a UI rectangle, for instance).</summary>
    public SceneObject(string name, SceneObject? parent, Func<SceneObject, Transform> transformFactory)
    {
        Name = name;
        Engine = Engine.Current;
        Transform = transformFactory(this);
        if (parent is not null)
        {
            IsTemplate = parent.IsTemplate;
            Transform.AttachTo(parent.Transform);
        }
        else
        {
            Engine.Scenes.AdoptRoot(this);
        }
    }

    private SceneObject(string name, Engine engine, bool template, Func<SceneObject, Transform>? transformFactory)
    {
        Name = name;
        Engine = engine;
        IsTemplate = template;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
    }

    /// <summary>A detached object, not yet in any tree; the cloner attaches it.</summary>
    internal static SceneObject CreateDetached(string name, Engine engine, bool template, Func<SceneObject, Transform> transformFactory) =>
        new(name, engine, template, transformFactory);

    /// <summary>Creates a template: an object outside every scene whose components never run, cloned with <see cref="Instantiate(SceneObject, SceneObject?)"/>.</summary>
    public static SceneObject CreateTemplate(string name, SceneObject? parent = null, Func<SceneObject, Transform>? transformFactory = null)
    {
        var template = new SceneObject(name, Engine.Current, template: true, transformFactory);
        if (parent is not null) template.Transform.AttachTo(parent.Transform);
        else template.Engine.AddTemplateRoot(template);
        return template;
    }

    public string Name { get; set; }
    public Transform Transform { get; private set; }
    public Engine Engine { get; }
    /// <summary>The scene whose tree holds this object; null for templates.</summary>
    public Scene? Scene => IsTemplate ? null : Transform.Root.SceneObject.RootScene;
    public bool IsTemplate { get; internal set; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyRequested { get; set; }
    internal Scene? RootScene;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Switches the object on or off; components of an object switched on for the first time are created then.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (value && !IsTemplate && ActiveInHierarchy) Engine.Lifecycle.CreatePendingIn(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        component.Bind(this);
        components.Add(component);
        if (!IsTemplate) Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and runs its creation at once, even while a scene is being built (class-wide services need this).</summary>
    public T AddComponentAndCreate<T>() where T : Component, new()
    {
        var component = new T();
        component.Bind(this);
        components.Add(component);
        if (!IsTemplate) Engine.Lifecycle.CreateNow(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The components in the order they were added, destroyed ones included until they are removed; for walks that
    /// run every frame and must not allocate.</summary>
    internal IReadOnlyList<Component> ComponentsInOrder => components;

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components.ToArray())
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        result.AddRange(GetComponents<T>());
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every component of this object that has one.</summary>
    public int InvokeHandler(string methodName)
    {
        var called = 0;
        foreach (var component in components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var method = component.GetType().GetMethod(methodName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (method is null) continue;
            called++;
            Engine.Guard(component, methodName, () => method.Invoke(component, null));
        }
        return called;
    }

    /// <summary>Finds an object by slash path from the roots of the active scene, then of the objects kept across loads.</summary>
    public static SceneObject? Find(string path) => Engine.Current.Scenes.Find(path);

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.KeepAcrossLoads(this);

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.Engine.Lifecycle.RequestDestroy(target);
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.SceneObject.Engine.Lifecycle.RequestDestroy(target);
    }

    public static void DestroyImmediate(SceneObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.Engine.Lifecycle.DestroyNow(target);
    }

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        ObjectCloner.Clone(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Mathematics.Vector3 position, Mathematics.Quaternion rotation, SceneObject? parent = null) =>
        ObjectCloner.Clone(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, SceneObject? parent = null) where T : Component
    {
        var clone = ObjectCloner.Clone(templateComponent.SceneObject, parent, null, null);
        var index = templateComponent.SceneObject.components.IndexOf(templateComponent);
        return (T)clone.components[index];
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components) c.MarkDestroyed();
    }

    internal void AddClonedComponent(Component component)
    {
        component.Bind(this);
        components.Add(component);
    }

    public override string ToString() => Name;
}
