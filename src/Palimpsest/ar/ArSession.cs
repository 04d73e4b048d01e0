using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Ar;

/// <summary>Runs the AR camera for as long as the scene lasts, and tells the visitor what to do: aim at a target while none is
/// tracked, or, with no camera to run on, that there is none and the way back.</summary>
public sealed class ArSession : Component
{
    public const string FailureLogPrefix = "AR camera unavailable: ";

    /// <summary>Shown while the camera runs and tracks nothing.</summary>
    public SceneObject? hint;

    /// <summary>The hint's second line: how to aim, or, until the camera's first picture arrives, that it is opening.</summary>
    public Text? hintDetail;

    /// <summary>The hint's second line once the camera gives pictures.</summary>
    public string aimDetail = "";

    public const string Opening = "Ouverture de la caméra…";

    /// <summary>Shown instead of everything else when the camera cannot run.</summary>
    public SceneObject? noCameraNotice;

    /// <summary>Why the camera could not run, once it failed; the scene then stays on its notice.</summary>
    public string? failure;

    protected override void OnCreated()
    {
        noCameraNotice?.SetActive(false);
        Engine.Devices().Ar.StartCamera();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    protected override void OnDestroyed() => Engine.Devices().Ar.StopCamera();

    private void Refresh()
    {
        var ar = Engine.Devices().Ar;
        if (failure is null && ar.CameraState is ArBackendState.Failed or null)
        {
            failure = ar.CameraFailure ?? ArTrackingEngine.NoBackend;
            Engine.Log.Write(FailureLogPrefix + failure);
            // A camera that failed holds nothing worth keeping open.
            ar.StopCamera();
            if (failure == ArTrackingEngine.CameraRefused) VuforiaScene.SayCameraRefused(noCameraNotice);
            noCameraNotice?.SetActive(true);
        }
        hint?.SetActive(failure is null && ar.TrackedTargets.Count == 0);
        if (hintDetail is not null) hintDetail.Value = ar.LatestFrame is null ? Opening : aimDetail;
    }
}
