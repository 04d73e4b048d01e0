using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Hosting;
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
        // Without an animator no fade-out ever ends, so every faded transition of the scene would be lost in silence.
        if (animator is null) SceneContract.MissingField(this, nameof(Animator));
        if (!delayFadeIn && animator is not null) animator.SetTrigger("FadeIn");
    }

    public void StartFadeIn() => animator?.SetTrigger("FadeIn");

    public void StartFadeOut(string sceneName)
    {
        sceneToLoad = sceneName;
        FrameLog.Mark(Engine, "fade-out " + sceneName);
        animator?.SetTrigger("FadeOut");
    }

    /// <summary>Called by the end of the fade-out animation.</summary>
    public void OnFadeComplete()
    {
        if (sceneToLoad is not null) Engine.Scenes.LoadScene(sceneToLoad);
    }
}
