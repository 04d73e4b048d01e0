using System.Globalization;

namespace Palimpsest.Authoring;

/// <summary>Numbers as the author's source file writes them (a point, no grouping), whatever the machine's culture.</summary>
public static class AuthorNumbers
{
    /// <summary><paramref name="value"/> rounded to <paramref name="decimals"/>, an exact half to the even neighbour; −0 reads 0.</summary>
    public static double Round(double value, int decimals)
    {
        var rounded = Math.Round(value, decimals, MidpointRounding.ToEven);
        return rounded == 0 ? 0 : rounded;
    }

    /// <summary>The text of <paramref name="value"/> with exactly <paramref name="decimals"/> decimals.</summary>
    public static string Text(double value, int decimals) =>
        Round(value, decimals).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
