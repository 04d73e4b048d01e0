using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.Assets;

public class AssetKeepingTests
{
    [Fact]
    public void Destroying_every_texture_spares_a_kept_one_which_only_its_keeper_destroys()
    {
        using var t = new TestEngine();
        var kept = new Texture(1, 1, "Font page");
        var keeper = kept.Keep();
        var picture = new Texture(1, 1, "Picture");

        Assert.Equal(1, Textures.DestroyAll());
        Assert.True(picture.IsDestroyed);
        Assert.False(kept.IsDestroyed);

        Assert.Throws<InvalidOperationException>(kept.Destroy);
        Assert.Throws<InvalidOperationException>(() => kept.Keep());
        Assert.False(kept.IsDestroyed);
        Assert.Equal([kept], Textures.FindAll());

        keeper.Destroy();
        Assert.True(kept.IsDestroyed);
        Assert.False(kept.KeepWhenUnused);
        Assert.Empty(Textures.FindAll());
        keeper.Destroy();
        Assert.Throws<InvalidOperationException>(() => picture.Keep());
    }

    [Fact]
    public void Releasing_unused_assets_spares_kept_ones_open_packages_and_what_renderers_and_images_show()
    {
        using var t = new TestEngine();
        var unused = new Texture(1, 1, "Unused");
        var kept = new Texture(1, 1, "Kept");
        kept.Keep();
        var shown = new Texture(1, 1, "Shown");
        var canvas = UiObject.CreateCanvas().SceneObject;
        canvas.AddComponent<Image>().Texture = shown;
        var loaded = new Texture(1, 1, "Loaded");
        UiObject.Create("Picture", canvas).AddComponent<RawImage>().Texture = loaded;
        var dialogs = UiObject.CreateCanvas("Dialogs").SceneObject;
        dialogs.KeepAcrossLoads();
        var onKeptLayer = new Texture(1, 1, "On kept layer");
        dialogs.AddComponent<RawImage>().Texture = onKeptLayer;
        var hidden = new Texture(1, 1, "Hidden");
        var hiddenPicture = UiObject.Create("Hidden picture", canvas);
        hiddenPicture.AddComponent<Image>().Texture = hidden;
        hiddenPicture.SetActive(false);
        var painted = new Texture(1, 1, "Painted");
        var material = new Material(Material.SpritesDiffuse) { MainTexture = painted };
        new SceneObject("Panorama").AddComponent<MeshRenderer>().SharedMaterial = material;
        var package = ModelPackage.Open(GlbFixture.Write(t.Folder, "Varlen"));
        var packageMesh = package.Template("Varlen")!.GetComponent<MeshFilter>()!.Mesh!;

        Assert.Equal(1, t.Engine.Scenes.UnloadUnusedAssets());

        Assert.True(unused.IsDestroyed);
        Assert.All(new Asset[] { kept, shown, loaded, onKeptLayer, hidden, painted, material, package, packageMesh }, a => Assert.False(a.IsDestroyed, a.ToString()));
        Assert.NotNull(package.Template("Varlen"));

        package.Release();
        Assert.True(package.IsDestroyed && packageMesh.IsDestroyed);
    }
}
