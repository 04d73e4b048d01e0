using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>Builds the "Canvas/Fade" object every scene carries: a curtain, its animator and the fader.</summary>
public static class FadeBuilder
{
    public const float FadeSeconds = 0.4f;

    public static Fade Build(SceneObject canvas, bool delayFadeIn)
    {
        var fadeObject = new SceneObject("Fade", canvas);
        var curtain = fadeObject.AddComponent<FadeCurtain>();
        var animator = fadeObject.AddComponent<Animator>();
        var fade = fadeObject.AddComponent<Fade>();
        fade.delayFadeIn = delayFadeIn;
        fade.animator = animator;

        animator.Bind("FadeIn", new AnimationClip("FadeIn", FadeSeconds).Track(t => curtain.Alpha = 1f - t));
        animator.Bind("FadeOut", new AnimationClip("FadeOut", FadeSeconds)
            .Track(t => curtain.Alpha = t)
            .OnEnd(fade.OnFadeComplete));
        return fade;
    }
}
