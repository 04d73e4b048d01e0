using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Benchmarks;

/// <summary>The benchmark's scene: a camera at the centre of four concentric panorama spheres, each fainter than the one around it.</summary>
public static class SphereScene
{
    public const int SphereCount = 4;

    /// <summary>The alpha of sphere i, the innermost first; the bare program uses the same.</summary>
    public static float AlphaOf(int i) => 1f - 0.2f * (SphereCount - 1 - i);

    public static float ScaleOf(int i) => 2f * (i + 1);

    public static void Build(IReadOnlyList<byte[]> jpegs)
    {
        new SceneObject("Main Camera").AddComponent<Camera>().FieldOfView = 60f;
        var mesh = Mesh.CreateInsideSphere(64, 32);
        var container = new SceneObject("Sphere Container");
        for (var i = 0; i < SphereCount; i++)
        {
            var texture = new Texture(1, 1, $"Panorama {i}");
            if (!texture.LoadImage(jpegs[i % jpegs.Count])) throw new InvalidOperationException("The test panorama did not decode.");
            var sphere = new SceneObject($"Sphere {i}", container);
            sphere.Transform.LocalScale = Vector3.One * ScaleOf(i);
            sphere.AddComponent<MeshFilter>().Mesh = mesh;
            sphere.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse)
            {
                MainTexture = texture,
                Color = new Color(1f, 1f, 1f, AlphaOf(i)),
            };
        }
    }
}
