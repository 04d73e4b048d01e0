using System.Globalization;

namespace Palimpsest.Pack.Authoring;

/// <summary>The longest texts the home screen's card and the information panel show without cutting them off.</summary>
/// <remarks>Measured once with the app's own text layout and font: French prose from the sample's panels was cut at every
/// 37th character into windows, and each limit is the length at which the worst window still fit the box at the size the app
/// draws it in. Counted in characters as a reader sees them (an accented letter is one).</remarks>
public static class TextLimits
{
    /// <summary>The card's heading: two lines of 42-point bold in its 552 × 100 box.</summary>
    public const int VisitHeading = 36;

    /// <summary>A visit's period: one line in the card's 250-wide tag (26-point bold, 14 characters) and in the visit's
    /// 220-wide label (36-point bold, 8 characters); the narrower wins.</summary>
    public const int VisitPeriod = 8;

    /// <summary>The card's description scrolls; the limit is what three heights of its 552 × 190 box hold (27 points).</summary>
    public const int VisitDescription = 547;

    /// <summary>A sphere's period: one line of 30-point bold in the period slider's 240-wide tag.</summary>
    public const int SpherePeriod = 11;

    /// <summary>The panel's heading wraps and pushes the pictures down: three lines of 44-point bold across its 560 width
    /// keep the pictures and the start of the text in the panel's first view.</summary>
    public const int MarkerHeading = 48;

    /// <summary>The panel's description scrolls; the limit is what two heights of the panel (560 × 856 at 27 points) hold.</summary>
    public const int MarkerDescription = 1792;

    /// <summary>A text's length as a reader counts it.</summary>
    public static int Length(string text) => new StringInfo(text).LengthInTextElements;
}
