using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Rendering;

public class MaterialTests
{
    private static MeshRenderer Renderer(string name, Material material)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Reading_a_renderers_material_gives_it_a_copy_once_and_leaves_the_shared_one_alone()
    {
        using var t = new TestEngine();
        var texture = new Texture(2, 2);
        var shared = new Material(Material.Standard) { MainTexture = texture };
        var first = Renderer("First", shared);
        var second = Renderer("Second", shared);

        var own = first.Material!;
        own.Color = Color.Red;
        own.ShaderName = Material.SpritesDiffuse;

        Assert.NotSame(shared, own);
        Assert.Same(own, first.Material);
        Assert.Same(own, first.SharedMaterial);
        Assert.Same(texture, own.MainTexture);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Material.Standard, shared.ShaderName);
        Assert.Same(shared, second.SharedMaterial);
    }

    [Fact]
    public void Replacing_the_shared_material_makes_the_next_read_copy_again_while_a_set_material_is_used_as_it_is()
    {
        using var t = new TestEngine();
        var renderer = Renderer("Box", new Material(Material.Standard));
        _ = renderer.Material;
        var replacement = new Material(Material.SpritesDiffuse);

        renderer.SharedMaterial = replacement;
        Assert.NotSame(replacement, renderer.Material);

        var highlight = new Material(Material.Standard, "Highlight");
        renderer.Material = highlight;
        Assert.Same(highlight, renderer.Material);
    }

    [Fact]
    public void A_clone_shares_its_templates_material_until_it_asks_for_its_own()
    {
        using var t = new TestEngine();
        var template = SceneObject.CreateTemplate("Sphere");
        var templateRenderer = template.AddComponent<MeshRenderer>();
        templateRenderer.SharedMaterial = new Material(Material.Standard);
        var templateOwn = templateRenderer.Material!;

        var clone = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(templateOwn, clone.SharedMaterial);
        clone.Material!.Color = Color.Blue;

        Assert.NotSame(templateOwn, clone.Material);
        Assert.Equal(Color.White, templateOwn.Color);
    }

    [Theory]
    [InlineData(Material.Standard, 1f, false)]
    [InlineData(Material.Standard, 0.99f, true)]
    [InlineData(Material.SpritesDiffuse, 1f, true)]
    [InlineData(Material.SpritesDiffuse, 0f, true)]
    [InlineData("Unlit/Texture", 1f, false)]
    public void Transparency_follows_the_shader_and_the_colours_alpha(string shader, float alpha, bool transparent)
    {
        using var t = new TestEngine();
        var material = new Material(shader) { Color = new Color(1f, 1f, 1f, alpha) };
        Assert.Equal(transparent, material.IsTransparent);
    }

    private sealed class GpuCopy : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Destroying_every_texture_frees_pixels_and_gpu_copies_and_materials_stop_showing_them()
    {
        using var t = new TestEngine();
        var gpu = new GpuCopy();
        var panorama = new Texture(4, 2) { GpuHandle = gpu };
        var picture = new Texture(1, 1);
        var material = new Material(Material.SpritesDiffuse) { MainTexture = panorama };
        var mesh = new Mesh();

        Assert.Equal(2, Textures.DestroyAll());

        Assert.True(panorama.IsDestroyed && picture.IsDestroyed);
        Assert.True(gpu.Disposed);
        Assert.Empty(panorama.Pixels);
        Assert.Null(material.MainTexture);
        Assert.False(mesh.IsDestroyed);
        Assert.Empty(Textures.FindAll());
    }
}
