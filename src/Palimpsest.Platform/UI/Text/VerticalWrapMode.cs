namespace Palimpsest.Platform.UI;

/// <summary>Whether lines below the bottom of a label's rectangle are dropped or shown.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
