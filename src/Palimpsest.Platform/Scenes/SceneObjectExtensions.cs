namespace Palimpsest.Platform.Scenes;

/// <summary>Liveness tests: a reference to a destroyed object, or to one of a scene that was left, counts as absent.</summary>
public static class SceneObjectExtensions
{
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component) =>
        component is not null && !component.IsDestroyed;
}
