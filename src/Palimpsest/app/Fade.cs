using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>The fader of a scene: fades in when the scene opens and loads the next scene when its fade-out ends.</summary>
public sealed class Fade : Component
{
    public bool delayFadeIn;

    /// <summary>Whether the animator also has the short fades that reduced motion plays ("FadeIn Short", "FadeOut Short").</summary>
    public bool hasShortFades;
    public Animator? animator;
    public string? sceneToLoad;

    protected override void OnFirstFrame()
    {
        // Without an animator no fade-out ever ends, so every faded transition of the scene would be lost in silence.
        if (animator is null) SceneContract.MissingField(this, nameof(Animator));
        if (!delayFadeIn && animator is not null) animator.SetTrigger(Trigger("FadeIn"));
    }

    public void StartFadeIn() => animator?.SetTrigger(Trigger("FadeIn"));

    private string Trigger(string fade) => hasShortFades && ReducedMotion.IsOn(Engine) ? fade + ShortSuffix : fade;

    public const string ShortSuffix = " Short";

    public void StartFadeOut(string sceneName)
    {
        sceneToLoad = sceneName;
        FrameLog.Mark(Engine, "fade-out " + sceneName);
        animator?.SetTrigger(Trigger("FadeOut"));
    }

    /// <summary>Called by the end of the fade-out animation.</summary>
    public void OnFadeComplete()
    {
        if (sceneToLoad is not null) Engine.Scenes.LoadScene(sceneToLoad);
    }
}
