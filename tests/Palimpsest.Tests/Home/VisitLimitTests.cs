using Palimpsest.HomeScreen;

namespace Palimpsest.Tests.HomeScreen;

/// <summary>A manifest with more visits than the ring can open shows the first ones and says so once.</summary>
public class VisitLimitTests
{
    [Fact]
    public void Past_the_limit_the_ring_holds_the_first_visits_each_with_its_card_and_one_line_says_so()
    {
        var count = Carousel.MaxVisits + 5;
        var visits = Enumerable.Range(0, count).Select(i => VisitEntry.Good("V" + i, "1780")).ToList();
        using var home = new HomeHarness(visits);

        Assert.Equal(Carousel.MaxVisits, home.Carousel.assets.Count);
        Assert.Equal(Carousel.MaxVisits, home.Carousel.infos.Count);
        Assert.Single(home.Engine.Log.Lines, l => l == $"The content has {count} visits; only the first {Carousel.MaxVisits} are shown");
        Assert.Empty(home.Engine.Errors);
    }
}
