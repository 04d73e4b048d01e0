using Palimpsest.Platform.Scenes;
using Palimpsest.Start;

namespace Palimpsest.App;

/// <summary>Start-up of the Start scene: applies the frame rate and creates the content update controller.</summary>
public sealed class Init : Component
{
    public int FrameRate = 60;

    protected override void OnCreated()
    {
        Engine.Application.TargetFrameRate = PinnedFrameRate.Of(Engine) ?? FrameRate;
        AwakeDLCManager();
    }

    public DLCManager AwakeDLCManager() => DLCManager.Instance;
}
