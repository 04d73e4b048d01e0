namespace Palimpsest.Platform.Devices;

/// <summary>The system clipboard, so that text the application prepares (a marker entry) can be pasted into another program;
/// the window host puts the real one in place.</summary>
public interface IClipboard
{
    /// <summary>Replaces the clipboard's content with <paramref name="text"/>.</summary>
    void SetText(string text);

    /// <summary>The clipboard's text; null when it holds none.</summary>
    string? GetText();
}
