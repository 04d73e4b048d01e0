using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.App;

/// <summary>Builds the "Canvas/Fade" object every scene carries: a black cover over the whole canvas, its animator and the fader.</summary>
public static class FadeBuilder
{
    public const float FadeSeconds = 0.4f;

    /// <summary>The colour of the cover when the screen is fully dark.</summary>
    public static readonly Color Dark = Color.FromBytes(12, 10, 9);

    public static Fade Build(SceneObject canvas, bool delayFadeIn)
    {
        var fadeObject = UiObject.Create("Fade", canvas);
        fadeObject.Rect().Stretch();
        var cover = fadeObject.AddComponent<Image>();
        cover.Color = Dark;
        var animator = fadeObject.AddComponent<Animator>();
        var fade = fadeObject.AddComponent<Fade>();
        fade.delayFadeIn = delayFadeIn;
        fade.animator = animator;

        // The cover only catches pointers while it is at least partly dark, so a faded-in scene can be used.
        void SetAlpha(float alpha)
        {
            cover.Color = Dark.WithAlpha(alpha);
            cover.RaycastTarget = alpha > 0.001f;
        }
        foreach (var (suffix, seconds) in new[] { ("", FadeSeconds), (Fade.ShortSuffix, ReducedMotion.ShortSeconds) })
        {
            animator.Bind("FadeIn" + suffix, new AnimationClip("FadeIn" + suffix, seconds).Track(t => SetAlpha(1f - t)));
            animator.Bind("FadeOut" + suffix, new AnimationClip("FadeOut" + suffix, seconds)
                .Track(SetAlpha)
                .OnEnd(fade.OnFadeComplete));
        }
        fade.hasShortFades = true;
        return fade;
    }

    /// <summary>The cover's current darkness, 1 when fully dark.</summary>
    public static float Darkness(SceneObject fadeObject) => fadeObject.GetComponent<Image>()?.Color.A ?? 0f;
}
