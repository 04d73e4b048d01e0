namespace Palimpsest.Platform.UI;

/// <summary>Which side of a rectangle a size applies to.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
