using Palimpsest.HomeScreen;
using Palimpsest.Pack.Authoring;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Pack.Authoring;

public class TextLimitTests
{
    // French prose of the length the builder still takes; the limits were measured on windows of the sample's texts.
    private static string Prose(int length) =>
        string.Concat(Enumerable.Repeat("Les marchands déballent sous la halle à l'aube. ", length / 48 + 1))[..length].TrimEnd();

    [Fact]
    public void The_longest_heading_and_period_the_builder_takes_fit_the_card_uncut()
    {
        using var home = new HomeHarness(visits: [new VisitEntry("Davarod", Prose(TextLimits.VisitHeading), Prose(TextLimits.VisitPeriod), "…", "Davarod")]);
        var card = home.Card(0);

        Assert.True(card.Title!.PreferredHeightAt(card.Title.RectTransform.RectWidth) <= card.Title.RectTransform.RectHeight,
            $"the heading needs {card.Title.PreferredHeight} of {card.Title.RectTransform.RectHeight}");
        Assert.True(card.Period!.PreferredWidth <= card.Period.RectTransform.RectWidth,
            $"the period needs {card.Period.PreferredWidth} of {card.Period.RectTransform.RectWidth}");
    }
}
