using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>The fader of a scene: fades in when the scene opens and loads the next scene when its fade-out ends.</summary>
public sealed class Fade : Component
{
    public bool delayFadeIn;
    public Animator? animator;
    public string? sceneToLoad;

    protected override void OnFirstFrame()
    {
        if (!delayFadeIn && animator is not null) animator.SetTrigger("FadeIn");
    }

    public void StartFadeIn() => animator?.SetTrigger("FadeIn");

    public void StartFadeOut(string sceneName)
    {
        sceneToLoad = sceneName;
        animator?.SetTrigger("FadeOut");
    }

    /// <summary>Called by the end of the fade-out animation.</summary>
    public void OnFadeComplete()
    {
        if (sceneToLoad is not null) Engine.Scenes.LoadScene(sceneToLoad);
    }
}
