namespace Palimpsest.Platform.Devices;

/// <summary>A clipboard that lives in memory, for runs without a window: the text set last is read back as it was.</summary>
public sealed class KeptClipboard : IClipboard
{
    private string? text;

    public void SetText(string text) => this.text = text;

    public string? GetText() => text;
}
