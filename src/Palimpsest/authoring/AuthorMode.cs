using Palimpsest.Platform.Hosting;

namespace Palimpsest.Authoring;

/// <summary>The author's run (--author): every Spheres or Visit scene that loads gets the author's overlay; without it no
/// scene carries any part of it.</summary>
public sealed class AuthorMode : IFrameSystem
{
    private AuthorMode()
    {
    }

    public static bool IsOn(Engine engine) => engine.GetSystem<AuthorMode>() is not null;

    public static void Install(Engine engine)
    {
        if (IsOn(engine)) return;
        engine.AddSystem(new AuthorMode());
        engine.Scenes.SceneLoaded += scene => AuthorOverlayBuilder.AddTo(scene, engine);
    }
}
