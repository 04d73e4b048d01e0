using System.Collections;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Scenes;

/// <summary>Behaviour attached to a scene object, driven by the engine through its lifecycle callbacks.</summary>
/// <remarks>
/// Order of calls: <see cref="OnCreated"/> when added to an active object (after the whole tree when a scene
/// is built or a template cloned), <see cref="OnFirstFrame"/> at the start of the next frame,
/// <see cref="OnUpdate"/> every frame while enabled, <see cref="OnFocusChanged"/> on application focus
/// changes, and <see cref="OnDestroyed"/> when its object or the component itself is destroyed.
/// </remarks>
public abstract class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    protected Engine Engine => SceneObject.Engine;

    /// <summary>A switched-off component gets no every-frame step; its frame tasks keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (value && sceneObject is not null && !sceneObject.IsTemplate && sceneObject.ActiveInHierarchy)
                Engine.Lifecycle.CreatePendingIn(sceneObject);
        }
    }

    public bool IsDestroyed { get; private set; }
    internal bool WasCreated { get; set; }
    internal bool FirstFrameDone { get; set; }

    /// <summary>Whether the engine steps this component: enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject is not null && sceneObject.ActiveInHierarchy;

    protected virtual void OnCreated() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFocusChanged(bool hasFocus) { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on the copy after a template was cloned, with references inside the template tree already redirected; deep-copy owned collections here.</summary>
    protected virtual void OnCloned(CloneMap map) { }

    internal void RunCreated() => OnCreated();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunUpdate() => OnUpdate();
    internal void RunFocusChanged(bool hasFocus) => OnFocusChanged(hasFocus);
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCloned(CloneMap map) => OnCloned(map);

    /// <summary>Starts a frame task owned by this component; it runs at once until its first wait.</summary>
    public FrameTask StartTask(IEnumerator routine) => Engine.Tasks.Start(this, routine);

    public void StopAllTasks() => Engine.Tasks.StopAllOf(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    internal void Bind(SceneObject owner)
    {
        if (sceneObject is not null && sceneObject != owner)
            throw new InvalidOperationException("A component belongs to one object only.");
        sceneObject = owner;
    }

    internal Component CloneFor(SceneObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy.sceneObject = null;
        copy.WasCreated = false;
        copy.FirstFrameDone = false;
        copy.IsDestroyed = false;
        owner.AddClonedComponent(copy);
        return copy;
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{GetType().Name} on {sceneObject?.Name}";
}
