namespace Palimpsest.Platform.Devices;

/// <summary>The device's compass, read through this interface like the other sensors.</summary>
/// <remarks>Headings are degrees in [0, 360), clockwise from north, of the direction the back of the device points.
/// A compass that is not enabled reads 0.</remarks>
public interface ICompass
{
    bool Enabled { get; set; }
    float TrueHeading { get; }
    float MagneticHeading { get; }
}
