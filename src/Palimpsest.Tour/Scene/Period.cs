namespace Palimpsest.Tour.Scene;

/// <summary>The four moments of the square's history that the sample content shows.</summary>
internal enum Period
{
    Y1780,
    Y1860,
    Y1914,
    Today,
}
