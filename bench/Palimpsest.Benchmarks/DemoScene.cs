using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Storage;

namespace Palimpsest.Benchmarks;

/// <summary>A scene to look at: a labelled panorama around the camera, lit solids in front, a half-transparent box, and
/// screenshots from a few headings, to check by eye that the panorama is not mirrored and the lighting is right.</summary>
public static class DemoScene
{
    public static readonly float[] Headings = [0f, 60f, -90f, 180f];

    public static int Run(string folder, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "palimpsest-demo", Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions
        {
            Paths = new StoragePaths(Path.Combine(data, "data"), Path.Combine(data, "cache")),
            LogToConsole = false,
        });
        Camera? camera = null;
        engine.Scenes.Register("Demo", _ => camera = Build());
        engine.Scenes.LoadNow("Demo");
        var host = new WindowHost(engine, new WindowHostOptions { Width = width, Height = height, MaxFrames = 20 * Headings.Length + 10 });
        engine.AddSystem(new HeadingTour(host, camera!, folder));
        return host.Run();
    }

    private static Camera Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.Euler(40f, 30f, 0f);

        var panorama = new Texture(1, 1, "Panorama");
        panorama.LoadImage(PanoramaImages.CreateJpeg(0, 2048, 1024));
        var sphere = new SceneObject("Panorama");
        sphere.Transform.LocalScale = Vector3.One * 40f;
        sphere.AddComponent<MeshFilter>().Mesh = Mesh.CreateInsideSphere();
        sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse) { MainTexture = panorama };

        Solid("Red cube", Mesh.CreateCube(), new Vector3(-1.6f, -0.3f, 5f), new Color(0.9f, 0.2f, 0.2f), Quaternion.Euler(20f, 35f, 0f));
        Solid("White sphere", Mesh.CreateSphere(), new Vector3(0f, -0.3f, 5f), Color.White, Quaternion.Identity);
        Solid("Glass box", Mesh.CreateCube(), new Vector3(1.6f, -0.3f, 5f), new Color(0.2f, 0.5f, 1f, 0.5f), Quaternion.Euler(0f, 45f, 0f));
        var textured = Solid("Textured quad", Mesh.CreateQuad(), new Vector3(0f, 1.4f, 5f), Color.White, Quaternion.Identity);
        textured.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        textured.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = panorama;
        return camera;
    }

    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, Color color, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.Standard) { Color = color };
        return obj;
    }

    /// <summary>Turns the camera to each heading in turn and saves a screenshot once it has been drawn there.</summary>
    private sealed class HeadingTour(WindowHost host, Camera camera, string folder) : IFrameSystem
    {
        private int frame;

        void IFrameSystem.OnInput(Engine engine)
        {
            var index = frame / 20;
            if (index >= Headings.Length)
            {
                engine.Application.Quit();
                return;
            }
            camera.Transform.Rotation = Quaternion.Euler(0f, Headings[index], 0f);
            if (frame % 20 == 10) host.RequestScreenshot(Path.Combine(folder, $"demo-yaw{Headings[index]:+0;-0;0}.png"));
            frame++;
        }
    }
}
