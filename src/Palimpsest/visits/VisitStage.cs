using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>The 3D half of the Visit scene: the "Visit" object that holds the model, the camera that frames it, the evening
/// light, the sky round the camera and a floor that fades into the sky's haze at the horizon.</summary>
public static class VisitStage
{
    /// <summary>Wide enough that the camera, looking down on the square, still sees the horizon.</summary>
    public const float FieldOfView = 48f;

    /// <summary>The floor as the evening light shows Home's lit ground; the floor itself is unlit, so that it can fade into
    /// the unlit sky with nothing to mark where it ends.</summary>
    public static readonly Color GroundNear = Color.FromBytes(140, 101, 75);

    public const float GroundInnerRadius = 90f;
    public const float GroundOuterRadius = 1600f;
    public const float SkyRadius = 1200f;

    public static (SceneObject Visit, VisitCamera Camera) Build()
    {
        var visit = new SceneObject(Visit.ObjectName);

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 2000f;
        camera.BackgroundColor = Palette.Sky;
        var framing = cameraObject.AddComponent<VisitCamera>();

        var lightObject = new SceneObject("Directional Light");
        lightObject.Transform.Rotation = Quaternion.LookRotation(new Vector3(-0.45f, -0.8f, 0.4f));
        var light = lightObject.AddComponent<Light>();
        light.Color = Palette.Sunlight;
        light.Intensity = 1.05f;

        var ground = new SceneObject("Ground");
        ground.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        ground.AddComponent<MeshFilter>().Mesh =
            GroundDisc.Create(GroundInnerRadius, GroundOuterRadius, 96, GroundNear, Palette.SkyHorizon);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Ground");

        // Below the horizon the sky is all haze, the colour the floor fades to, so that no line is left between them.
        var sky = new SceneObject("Sky");
        sky.AddComponent<MeshFilter>().Mesh = SkyDome.Create(SkyRadius, Palette.Sky, Palette.SkyHorizon, Palette.SkyHorizon);
        sky.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Sky");
        framing.sky = sky;
        return (visit, framing);
    }
}
