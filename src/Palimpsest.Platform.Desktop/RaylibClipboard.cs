using Palimpsest.Platform.Devices;
using Raylib_cs;

namespace Palimpsest.Platform.Desktop;

/// <summary>The system clipboard through raylib; it needs the window open, so the window host puts it in place only then.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string? GetText() => Raylib.GetClipboardText_();
}
