using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>The one way a controller reaches the fader "Canvas/Fade" of the scene it is in.</summary>
public static class SceneFader
{
    public const string Path = "Canvas/Fade";

    /// <summary>Fades the current scene out and loads <paramref name="sceneName"/> when the fade ends.</summary>
    public static void FadeTo(object owner, string sceneName) => Of(owner)?.StartFadeOut(sceneName);

    /// <summary>Fades the current scene in, for a scene whose fader waits to be told.</summary>
    public static void FadeIn(object owner) => Of(owner)?.StartFadeIn();

    private static Fade? Of(object owner) => SceneContract.Find<Fade>(owner, Path);
}
