namespace Palimpsest.Platform.UI;

/// <summary>A glyph at its pen position on its line's baseline, in canvas units from the rectangle's top-left, y down.</summary>
internal readonly record struct PlacedGlyph(ushort Glyph, float X, float Baseline);
