using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>A control that loads its scene at once, without a fade.</summary>
public sealed class ChangeScene : Component
{
#pragma warning disable IDE1006
    public string sceneName = "Home";
#pragma warning restore IDE1006

    public void LoadScene() => Engine.Scenes.LoadScene(sceneName);
}
