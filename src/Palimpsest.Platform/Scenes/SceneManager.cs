using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Scenes;

/// <summary>Registers scenes by name with their builders and swaps the current scene between frames.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Scene kept = new("KeptAcrossLoads");
    private Scene? building;
    private string? pendingLoad;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("");
    }

    public Scene ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>The objects that survive scene loads.</summary>
    public Scene KeptObjects => kept;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Set by <see cref="WatchLeftScenes"/>: the scenes left since then are remembered weakly.</summary>
    public LeftSceneWatch? LeftScenes { get; private set; }

    /// <summary>Starts remembering the components of every scene left from now on (a debugging aid for tests).</summary>
    public LeftSceneWatch WatchLeftScenes() => LeftScenes ??= new LeftSceneWatch();

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the current scene's objects are destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloading;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Loads a scene in single mode once the current frame has ended; a later request in the same frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Write($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return;
        }
        pendingLoad = name;
    }

    internal void AdoptRoot(SceneObject obj) => (building ?? ActiveScene).AddRoot(obj);

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed) return;
        if (obj.Transform.Parent is not null)
        {
            engine.Log.Write($"Only root objects can be kept across loads: {obj.Transform.Path}");
            return;
        }
        obj.RootScene?.RemoveRoot(obj);
        kept.AddRoot(obj);
    }

    public SceneObject? Find(string path) => (building?.Find(path)) ?? ActiveScene.Find(path) ?? kept.Find(path);

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    /// <summary>Replaces the current scene at once; hosts use it for the first scene.</summary>
    public void LoadNow(string name)
    {
        engine.MakeCurrent();
        if (!builders.TryGetValue(name, out var builder))
            throw new InvalidOperationException($"Scene '{name}' has not been registered.");
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        LeftScenes?.Record(old);
        foreach (var root in old.Roots.ToArray()) engine.Lifecycle.DestroyNow(root);

        var scene = new Scene(name);
        building = scene;
        ActiveScene = scene;
        try
        {
            using (engine.Lifecycle.DeferCreation())
            {
                builder(scene);
            }
        }
        finally
        {
            building = null;
        }
        engine.Log.Write($"Scene loaded: {name}");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Releases the assets that no live component refers to.</summary>
    public int UnloadUnusedAssets() => engine.Assets.ReleaseUnused();
}
