namespace Palimpsest.Platform.UI;

/// <summary>One laid-out line of a label, in canvas units from the top-left of its rectangle, y down.</summary>
/// <param name="Text">The characters of the line, without the spaces it was broken at.</param>
/// <param name="X">Where the line starts, after alignment.</param>
/// <param name="Baseline">The height of the line's baseline below the top of the rectangle.</param>
public readonly record struct TextLine(string Text, float Width, float X, float Baseline);
