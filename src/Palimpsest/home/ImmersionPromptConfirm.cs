using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.HomeScreen;

/// <summary>The "J'y suis" button of the AR notice: one shared handler for every prompt, holding no home screen, so that a
/// prompt answered after Home was rebuilt still acts on the scene that is open.</summary>
public sealed class ImmersionPromptConfirm
{
    private ImmersionPromptConfirm() { }

    public static ImmersionPromptConfirm Instance { get; } = new();

    public void OnConfirm()
    {
        var devices = Engine.Current.Devices();
        if (!devices.Permissions.IsGranted(PermissionService.Camera))
        {
            devices.Permissions.Request(PermissionService.Camera);
            return;
        }
        devices.Ar.StartInitialization();
        SceneFader.FadeTo(this, AppScenes.Vuforia);
    }
}
