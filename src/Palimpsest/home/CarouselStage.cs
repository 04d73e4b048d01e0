using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.HomeScreen;

/// <summary>The 3D half of the home screen: the "Carousel" object with its camera container and element container, the
/// camera and the light that turn with the ring, and the floor under it.</summary>
public sealed class CarouselStage
{
    public const float RingRadius = 15f;

    /// <summary>The sample squares are about 100 m across; this brings each to about 14 units, so neighbours do not touch.</summary>
    public const float ModelScale = 0.14f;

    /// <summary>How far outside the ring the camera stands, looking back at the model in front: far enough that the ring's
    /// three models fit in the part of the view left of the card.</summary>
    public const float CameraDistance = 38f;
    public const float CameraHeight = 11f;

    /// <summary>The camera stands a little to the side of the model in front...</summary>
    public const float CameraSideShift = 3f;

    /// <summary>...and looks past it on the card's side, so that the model in front and both neighbours behind it sit in the
    /// left part of the view, clear of the card.</summary>
    public const float AimSideShift = 11f;

    private CarouselStage(SceneObject root, SceneObject cameraContainer, SceneObject elementContainer, Camera camera)
    {
        Root = root;
        CameraContainer = cameraContainer;
        ElementContainer = elementContainer;
        Camera = camera;
    }

    public SceneObject Root { get; }
    public SceneObject CameraContainer { get; }
    public SceneObject ElementContainer { get; }
    public Camera Camera { get; }

    public static CarouselStage Build()
    {
        var root = new SceneObject("Carousel");
        var container = new SceneObject("Camera Container", root);
        var elements = new SceneObject("Elements", root);

        // With the container at yaw 360 − θ its +x axis points at the element at θ: the camera stands out along +x
        // and looks back towards the ring's centre, so that element faces it.
        var cameraObject = new SceneObject("Main Camera", container);
        cameraObject.Transform.LocalPosition = new Vector3(RingRadius + CameraDistance, CameraHeight, CameraSideShift);
        var lookAt = new Vector3(RingRadius, 2.6f, AimSideShift);
        cameraObject.Transform.LocalRotation = Quaternion.LookRotation(lookAt - cameraObject.Transform.LocalPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.NearClip = 0.5f;
        camera.FarClip = 800f;
        camera.BackgroundColor = Palette.Sky;

        // The light turns with the camera, so every model that comes to the front is lit the same way.
        var lightObject = new SceneObject("Directional Light", container);
        lightObject.Transform.LocalRotation = Quaternion.LookRotation(new Vector3(-0.55f, -0.75f, -0.45f));
        var light = lightObject.AddComponent<Light>();
        light.Color = Palette.Sunlight;
        light.Intensity = 1.05f;

        var ground = new SceneObject("Ground", root);
        ground.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        ground.AddComponent<MeshFilter>().Mesh = GroundDisc.Create(RingRadius + 30f, 300f, 96, Palette.Ground, Palette.GroundRim);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Standard, "Ground");

        var sky = new SceneObject("Sky", root);
        sky.AddComponent<MeshFilter>().Mesh = SkyDome.Create(500f, Palette.Sky, Palette.SkyHorizon, Palette.SkyBelow);
        sky.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Sky");

        return new CarouselStage(root, container, elements, camera);
    }
}
