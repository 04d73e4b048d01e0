using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.UI;

/// <summary>Fades and switches off a whole branch of widgets at once: its alpha multiplies every widget below it.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, the controls below it neither react nor show their normal tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the widgets below it let pointers through to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on and above <paramref name="obj"/>.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var result = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var group in t.SceneObject.GetComponents<CanvasGroup>())
                if (group.Enabled) result *= group.alpha;
        return result;
    }

    /// <summary>Whether every enabled group on and above <paramref name="obj"/> allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj) => All(obj, g => g.Interactable);

    private static bool All(SceneObject obj, Func<CanvasGroup, bool> test)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            foreach (var group in t.SceneObject.GetComponents<CanvasGroup>())
                if (group.Enabled && !test(group)) return false;
        return true;
    }
}
