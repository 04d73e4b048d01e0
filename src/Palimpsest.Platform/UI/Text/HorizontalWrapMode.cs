namespace Palimpsest.Platform.UI;

/// <summary>Whether a label breaks its lines at the width of its rectangle.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
