namespace Palimpsest.Platform.Accessibility;

/// <summary>The value of a slider-like node with its bounds and the step of one key press.</summary>
public readonly record struct AccessibleRange(double Current, double Minimum, double Maximum, double Step = 0)
{
    /// <summary>The value brought inside the bounds: a screen reader may ask for any number.</summary>
    public double Clamp(double value) => double.IsNaN(value) ? Current : Math.Clamp(value, Minimum, Math.Max(Minimum, Maximum));
}
