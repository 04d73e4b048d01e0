using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Settings;

namespace Palimpsest.Spheres;

/// <summary>A marker inside a panorama: swells while looked at, and after the visitor's gaze delay (half a second unless
/// they chose another) turns active and asks for its information panel. With gaze selection off a look does nothing; a
/// click (<see cref="SphereMarkerClicks"/>) or Enter opens it.</summary>
public sealed class SphereMarker : Component
{
    public const string FocusedEvent = "sphere_marker_focused";

    public int index;
    public string? markerName;
    public bool highlighted;
    public float timer;
    public float focusDelay = 0.5f;
    public float scaleIncrease = 0.001f;
    public Vector3 initialScale;

    /// <summary>The group that built the marker, when one did.</summary>
    public SphereGroup? group;

    public void SetIndex(int i) => index = i;
    public void SetMarkerName(string name) => markerName = name;

    protected override void OnFirstFrame()
    {
        initialScale = Transform.LocalScale;
        SceneContract.Object(this, SceneObject, "Active")?.SetActive(false);
        if ((group.Exists() ? group.ViewCamera : Camera.MainOf(Engine)) is { } camera)
        {
            Transform.LookAt(camera.Transform.Position, Vector3.Up);
            Transform.Rotate(Vector3.Right, 90f);
        }
    }

    protected override void OnUpdate() => Step();

    private void Step()
    {
        var dwell = SettingsStore.Of(Engine).Current.GazeDwellSeconds;
        if (dwell is { } seconds) focusDelay = (float)seconds;
        var focused = dwell is not null && FocusOn.focusedObject.Exists() && FocusOn.focusedObject == SceneObject;
        if (!focused || highlighted)
        {
            timer = 0f;
            if (Transform.LocalScale.X > initialScale.X)
                Transform.LocalScale -= new Vector3(scaleIncrease, scaleIncrease, scaleIncrease);
            else
                Transform.LocalScale = initialScale;
            return;
        }
        timer += Engine.Time.DeltaTime;
        // a longer delay swells as slowly, so that the marker ends as large as after the usual half second; with motion
        // reduced the marker keeps its size: the reticle's dwell still opens it
        var swell = scaleIncrease * MathF.Min(1f, (float)VisitorSettings.DefaultDwellSeconds / focusDelay);
        if (!ReducedMotion.IsOn(Engine)) Transform.LocalScale += new Vector3(swell, swell, swell);
        if (timer >= focusDelay) MakeActive();
    }

    public void MakeActive()
    {
        highlighted = true;
        SetLook(active: true);
        UpdateSidebar();
        Engine.Devices().Analytics.Event(FocusedEvent, new Dictionary<string, string> { ["Marker"] = markerName ?? "" });
    }

    public void MakeInactive()
    {
        highlighted = false;
        SetLook(active: false);
    }

    /// <summary>Back to idle as after a lost focus, so that the marker can ask for its panel again.</summary>
    public void MakeIdle()
    {
        MakeInactive();
        timer = 0f;
        if (initialScale != Vector3.Zero) Transform.LocalScale = initialScale;
    }

    public void UpdateSidebar() => SceneContract.Find<SphereGroup>(this, SphereGroup.ObjectName)?.UpdateSidebar(index);

    private void SetLook(bool active)
    {
        SceneContract.Object(this, SceneObject, "Active")?.SetActive(active);
        SceneContract.Object(this, SceneObject, "Inactive")?.SetActive(!active);
    }
}
