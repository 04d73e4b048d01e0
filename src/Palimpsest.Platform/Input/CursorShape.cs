namespace Palimpsest.Platform.Input;

/// <summary>The mouse pointer's look, which the window host shows; hosts without a pointer ignore it.</summary>
public enum CursorShape
{
    Arrow,
    PointingHand,
}
