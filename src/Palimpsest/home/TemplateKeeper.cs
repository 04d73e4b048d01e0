using Palimpsest.Platform.Scenes;

namespace Palimpsest.HomeScreen;

/// <summary>Destroys the templates a scene built for itself when the scene goes, since templates live outside every scene.</summary>
public sealed class TemplateKeeper : Component
{
    public List<SceneObject> templates = new();

    protected override void OnDestroyed()
    {
        foreach (var template in templates) SceneObject.DestroyImmediate(template);
        templates.Clear();
    }
}
