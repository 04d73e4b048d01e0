namespace Palimpsest.Platform.Animation;

/// <summary>How a track's progress is shaped between its start and end values.</summary>
public enum Easing
{
    Linear,
    EaseInQuad,
    EaseOutQuad,
    EaseInOutQuad,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
}
