using Palimpsest.Platform.Scenes;

namespace Palimpsest.App;

/// <summary>A control that loads its scene at once, without a fade.</summary>
public sealed class ChangeScene : Component
{
    public string sceneName = "Home";

    public void LoadScene() => Engine.Scenes.LoadScene(sceneName);
}
