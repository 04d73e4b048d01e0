using System.Reflection;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Scenes;

/// <summary>Copies a template tree: names, flags, placement and components, with references inside the tree redirected to the copies.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static SceneObject Clone(SceneObject template, SceneObject? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = Hosting.Engine.Current;
        var map = new CloneMap();
        var clone = CopyTree(template, engine, map);
        clone.Name = template.Name + "(Clone)";

        if (parent is not null) clone.Transform.AttachTo(parent.Transform);
        else engine.Scenes.AdoptRoot(clone);

        if (position is { } p) clone.Transform.Position = p;
        if (rotation is { } r) clone.Transform.Rotation = r;

        var copies = new List<Component>();
        CollectComponents(clone, copies);
        foreach (var copy in copies) RedirectFields(copy, map);
        foreach (var copy in copies) copy.RunCloned(map);

        if (!clone.IsTemplate) engine.Lifecycle.CreateTree(clone);
        return clone;
    }

    private static SceneObject CopyTree(SceneObject source, Hosting.Engine engine, CloneMap map)
    {
        var copy = SceneObject.CreateDetached(source.Name, engine, template: false, o => source.Transform.MakeEmptyFor(o));
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.CopyPlacement(source.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed) continue;
            map.Add(component, component.CloneFor(copy));
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.SceneObject, engine, map);
            childCopy.Transform.AttachTo(copy.Transform);
        }
        return copy;
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children) CollectComponents(child.SceneObject, into);
    }

    private static void RedirectFields(Component copy, CloneMap map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            if (field.GetValue(copy) is { } value && map.Contains(value))
                field.SetValue(copy, map.Redirect(value));
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (ReferenceFields)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Transform).IsAssignableFrom(f.FieldType)
                        || typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(object))
                        fields.Add(f);
                }
            }
            return ReferenceFields[type] = fields.ToArray();
        }
    }
}
