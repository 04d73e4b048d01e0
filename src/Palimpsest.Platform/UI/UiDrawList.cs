using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.UI;

/// <summary>The widgets of one frame as rectangles in drawing order, so that a host only has to draw rectangles.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;
    public int Count => commands.Count;
    public UiDrawCommand this[int index] => commands[index];

    public void Add(UiDrawCommand command)
    {
        if (command.ScreenRect.Width <= 0f || command.ScreenRect.Height <= 0f || command.Color.A <= 0f) return;
        if (command.Clip is { } clip && !clip.Overlaps(command.ScreenRect)) return;
        commands.Add(command);
    }

    public void AddRect(Rect screenRect, Color color, Texture? texture, Rect uv, Rect? clip) =>
        Add(new UiDrawCommand(screenRect, color, texture, uv, clip));

    public void Clear() => commands.Clear();
}
