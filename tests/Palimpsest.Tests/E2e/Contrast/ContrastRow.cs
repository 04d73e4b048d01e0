namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>One label of one screenshot: where it was, what it said, and how well it stands out (null: not seen, or hidden
/// under <see cref="CoveredBy"/>).</summary>
internal sealed record ContrastRow(string Theme, string Size, string Shot, string Path, string Text, double? Ratio, string? CoveredBy = null)
{
    /// <summary>The lowest ratio a label of the tour may have: the one for body text, held for every size of text.</summary>
    public const double Required = 4.5;

    public bool Fails => Ratio is < Required;
}
