using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Ar;

/// <summary>Shows the camera picture behind everything 3D, covering the view and keeping its aspect, and gives the 3D camera
/// the field of view under which a tracked pose lands on the target's pixels.</summary>
/// <remarks>The picture hangs on a plane far ahead of the camera, sized so that each of its pixels lies on the line of sight
/// it was taken along; the markers, much nearer, hide it by depth.</remarks>
public sealed class CameraBackdrop : Component
{
    /// <summary>How far ahead the picture hangs, in metres; well inside the far clip, well behind any target.</summary>
    public const float PictureDistance = 50f;

    /// <summary>The field of view assumed until the first frame says otherwise.</summary>
    public const float DefaultFieldOfView = 50f;

    /// <summary>The plane that shows the picture: a quad facing the camera, with its own unlit material.</summary>
    public SceneObject? picture;

    protected override void OnCreated()
    {
        if (picture?.GetComponent<MeshRenderer>()?.SharedMaterial is { } material)
            material.MainTexture = Engine.Devices().Ar.CameraTexture;
        Place();
    }

    protected override void OnUpdate() => Place();

    private void Place()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var frame = Engine.Devices().Ar.LatestFrame;
        var fieldOfView = frame?.VerticalFieldOfView is > 0f and < 180f ? frame.VerticalFieldOfView : DefaultFieldOfView;
        var pictureAspect = frame is { Width: > 0, Height: > 0 } ? frame.Width / (float)frame.Height : 4f / 3f;
        camera.FieldOfView = ArProjection.ViewFieldOfView(fieldOfView, pictureAspect, camera.Aspect);
        if (picture is null) return;
        picture.SetActive(frame is not null);
        var size = ArProjection.PictureSize(fieldOfView, pictureAspect, PictureDistance);
        picture.Transform.LocalPosition = new Vector3(0f, 0f, PictureDistance);
        picture.Transform.LocalRotation = Quaternion.Identity;
        picture.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
    }
}
