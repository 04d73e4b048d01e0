using System.Globalization;
using System.Runtime.CompilerServices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>
/// Finds the widgets a controller relies on by their fixed paths. A path that is missing, or an object without the expected
/// component, is one log line naming the scene, the path, the component and the controller, so that a scene built without a
/// widget fails loudly instead of a click silently doing nothing. Callers still go on without it.
/// </summary>
/// <remarks>Each fault is written once per opening of a scene, however often a controller asks (a fader looked up at every
/// click, a timeline at every tap), so that the log names it without drowning in it.</remarks>
public static class SceneContract
{
    /// <summary>The start of every line about a missing contract path; tests look for it.</summary>
    public const string MissingPrefix = "Scene contract broken: ";

    private const string AnyObject = "object";

    private static readonly ConditionalWeakTable<Scene, HashSet<string>> Reported = new();

    /// <summary>The object at a path from the scene root.</summary>
    public static SceneObject? Object(object owner, string path)
    {
        var found = SceneObject.Find(path);
        if (found is null) ReportMissing(owner, path, AnyObject, nothingThere: true);
        return found;
    }

    /// <summary>The component of the object at a path from the scene root.</summary>
    public static T? Find<T>(object owner, string path) where T : class =>
        ComponentOf<T>(owner, SceneObject.Find(path), path);

    /// <summary>The object at a path below <paramref name="parent"/>; a missing parent was reported already and is not again.</summary>
    public static SceneObject? Object(object owner, SceneObject? parent, string path)
    {
        if (parent is null) return null;
        var found = parent.Transform.Find(path)?.SceneObject;
        if (found is null) ReportMissing(owner, Below(parent, path), AnyObject, nothingThere: true);
        return found;
    }

    /// <summary>The component of the object at a path below <paramref name="parent"/>.</summary>
    public static T? Find<T>(object owner, SceneObject? parent, string path) where T : class =>
        parent is null ? null : ComponentOf<T>(owner, parent.Transform.Find(path)?.SceneObject, Below(parent, path));

    /// <summary>The object of child <paramref name="index"/> of <paramref name="parent"/>.</summary>
    public static SceneObject? Child(object owner, SceneObject? parent, int index) => Object(owner, parent, ChildSegment(index));

    /// <summary>The component of child <paramref name="index"/> of <paramref name="parent"/>.</summary>
    public static T? Child<T>(object owner, SceneObject? parent, int index) where T : class => Find<T>(owner, parent, ChildSegment(index));

    /// <summary>The component of kind T on an object found already, such as the button a back control is attached to; a
    /// missing object was reported already and is not again.</summary>
    public static T? On<T>(object owner, SceneObject? obj) where T : class =>
        obj is null ? null : ComponentOf<T>(owner, obj, obj.Transform.Path);

    /// <summary>Reports a component that a scene-set field of <paramref name="owner"/> should hold and does not.</summary>
    public static void MissingField(Component owner, string component) =>
        ReportMissing(owner, owner.Transform.Path, component, nothingThere: false);

    private static T? ComponentOf<T>(object owner, SceneObject? found, string path) where T : class
    {
        if (found is null)
        {
            ReportMissing(owner, path, typeof(T).Name, nothingThere: true);
            return null;
        }
        var component = found.GetComponent<T>();
        if (component is null) ReportMissing(owner, path, typeof(T).Name, nothingThere: false);
        return component;
    }

    private static string Below(SceneObject parent, string path) => parent.Transform.Path + "/" + path;

    private static string ChildSegment(int index) => "#" + index.ToString(CultureInfo.InvariantCulture);

    private static void ReportMissing(object owner, string path, string wanted, bool nothingThere)
    {
        var engine = Engine.Current;
        var scene = engine.Scenes.ActiveScene;
        var controller = owner is Type type ? type.Name : owner.GetType().Name;
        var line = nothingThere
            ? $"{MissingPrefix}scene \"{scene.Name}\" has nothing at \"{path}\", where {controller} expects {Article(wanted)} {wanted}"
            : $"{MissingPrefix}scene \"{scene.Name}\" has no {wanted} on \"{path}\", where {controller} expects one";
        if (!Reported.GetOrCreateValue(scene).Add(line)) return;
        engine.Log.WriteForUser(line);
    }

    private static string Article(string word) => "AEIOUaeiou".Contains(word[0]) ? "an" : "a";
}
