namespace Palimpsest.Platform.Assets;

/// <summary>A component that holds assets, so that releasing unused assets keeps those it uses.</summary>
public interface IAssetUser
{
    IEnumerable<Asset> ReferencedAssets { get; }
}
