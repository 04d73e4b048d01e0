namespace Palimpsest.Platform.UI;

/// <summary>Which of the bundled faces a label uses.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
