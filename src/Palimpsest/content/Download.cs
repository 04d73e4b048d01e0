namespace Palimpsest.Content;

/// <summary>One file of an update plan: where it goes in the content folder, where it comes from, and which routine fetches it.</summary>
public sealed class Download
{
    public const string Texture = "texture";
    public const string AssetBundle = "assetBundle";

    /// <summary>Relative to the content folder, without a leading "/".</summary>
    public string filePath;
    public string? downloadLink;
    public string fileType;

    /// <summary>The announced size of the file's entry in megabytes, which may cover several files; it bounds a transfer of no announced length.</summary>
    public float declaredSize;

    public Download(string filePath, string? downloadLink, string fileType, float declaredSize = 0f)
    {
        this.filePath = filePath;
        this.downloadLink = downloadLink;
        this.fileType = fileType;
        this.declaredSize = declaredSize;
    }

    public override string ToString() => $"{fileType} {filePath}";
}
