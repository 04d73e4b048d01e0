using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.UI;

/// <summary>Everything a label's layout depends on, so that an unchanged label reuses its last layout.</summary>
public readonly record struct TextSettings(
    string Text,
    FontStyle Style,
    float FontSize,
    float LineSpacing,
    TextAnchor Alignment,
    HorizontalWrapMode HorizontalOverflow,
    VerticalWrapMode VerticalOverflow,
    Vector2 RectSize);
