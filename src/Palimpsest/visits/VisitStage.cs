using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Visits;

/// <summary>The 3D half of the Visit scene: the "Visit" object that holds the model, the camera that frames it, the evening
/// light, and a floor that melts into the sky's haze as on Home.</summary>
public static class VisitStage
{
    public const float FieldOfView = 40f;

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
        ground.AddComponent<MeshFilter>().Mesh = GroundDisc.Create(90f, 700f, 96, Palette.Ground, Palette.GroundRim);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Standard, "Ground");

        var sky = new SceneObject("Sky");
        sky.AddComponent<MeshFilter>().Mesh = SkyDome.Create(1200f, Palette.Sky, Palette.SkyHorizon, Palette.SkyBelow);
        sky.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "Sky");
        return (visit, framing);
    }
}
