using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>
/// Finds the widgets a controller relies on by their fixed paths. A path that is missing, or an object without the expected
/// component, is one log line naming the scene, the path, the component and the controller, so that a scene built without a
/// widget fails loudly instead of a click silently doing nothing. Callers still go on without it.
/// </summary>
public static class SceneContract
{
    /// <summary>The start of every line about a missing contract path; tests look for it.</summary>
    public const string MissingPrefix = "Scene contract broken: ";

    /// <summary>The object at a path from the scene root.</summary>
    public static SceneObject? Object(object owner, string path)
    {
        var found = SceneObject.Find(path);
        if (found is null) ReportMissing(owner, path, "object");
        return found;
    }

    /// <summary>The component of the object at a path from the scene root.</summary>
    public static T? Find<T>(object owner, string path) where T : class
    {
        var found = SceneObject.Find(path);
        return ComponentOf<T>(owner, found, path);
    }

    /// <summary>The object at a path below <paramref name="parent"/>; a missing parent was reported already and is not again.</summary>
    public static SceneObject? Object(object owner, SceneObject? parent, string path)
    {
        if (parent is null) return null;
        var found = parent.Transform.Find(path)?.SceneObject;
        if (found is null) ReportMissing(owner, parent.Name + "/" + path, "object");
        return found;
    }

    /// <summary>The component of the object at a path below <paramref name="parent"/>.</summary>
    public static T? Find<T>(object owner, SceneObject? parent, string path) where T : class
    {
        if (parent is null) return null;
        return ComponentOf<T>(owner, parent.Transform.Find(path)?.SceneObject, parent.Name + "/" + path);
    }

    /// <summary>The object of child <paramref name="index"/> of <paramref name="parent"/>.</summary>
    public static SceneObject? Child(object owner, SceneObject? parent, int index)
    {
        if (parent is null) return null;
        if (index < parent.Transform.ChildCount) return parent.Transform.GetChild(index).SceneObject;
        ReportMissing(owner, parent.Name + "/#" + index, "object");
        return null;
    }

    /// <summary>The component of child <paramref name="index"/> of <paramref name="parent"/>.</summary>
    public static T? Child<T>(object owner, SceneObject? parent, int index) where T : class
    {
        if (parent is null) return null;
        var child = index < parent.Transform.ChildCount ? parent.Transform.GetChild(index).SceneObject : null;
        return ComponentOf<T>(owner, child, parent.Name + "/#" + index);
    }

    private static T? ComponentOf<T>(object owner, SceneObject? found, string path) where T : class
    {
        if (found is null)
        {
            ReportMissing(owner, path, typeof(T).Name);
            return null;
        }
        var component = found.GetComponent<T>();
        if (component is null) ReportMissing(owner, path, typeof(T).Name);
        return component;
    }

    private static void ReportMissing(object owner, string path, string wanted)
    {
        var engine = Engine.Current;
        engine.Log.Write($"{MissingPrefix}scene \"{engine.Scenes.ActiveSceneName}\" has no {wanted} at \"{path}\" for {owner.GetType().Name}");
    }
}
