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

    public Download(string filePath, string? downloadLink, string fileType)
    {
        this.filePath = filePath;
        this.downloadLink = downloadLink;
        this.fileType = fileType;
    }

    public override string ToString() => $"{fileType} {filePath}";
}
