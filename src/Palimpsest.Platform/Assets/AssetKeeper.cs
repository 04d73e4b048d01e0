namespace Palimpsest.Platform.Assets;

/// <summary>An owner's hold on an asset it keeps for the whole run: the one way to destroy that asset on purpose.</summary>
public sealed class AssetKeeper
{
    internal AssetKeeper(Asset asset) => Asset = asset;

    public Asset Asset { get; }

    public void Destroy() => Asset.DestroyKept();
}
