using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Start;

/// <summary>Owns the Start screen's picture: shows it in the raw image beside it and keeps it from being released as unused.</summary>
public sealed class StartBackdrop : Component, IAssetUser
{
    public const int PictureWidth = 1280;
    public const int PictureHeight = 720;

    private Texture? picture;

    public IEnumerable<Asset> ReferencedAssets => picture is null ? [] : [picture];

    protected override void OnCreated()
    {
        picture = SquarePicture.Render(PictureWidth, PictureHeight);
        var image = GetComponent<RawImage>();
        if (image is not null) image.Texture = picture;
    }

    protected override void OnDestroyed()
    {
        picture?.Destroy();
        picture = null;
    }
}
