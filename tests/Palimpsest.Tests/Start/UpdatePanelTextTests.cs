using System.Globalization;
using Palimpsest.Content;
using Palimpsest.Start;

namespace Palimpsest.Tests.Start;

public class UpdatePanelTextTests
{
    [Theory]
    [InlineData(12.3456f, "en-US", "12.35")]
    [InlineData(0.125f, "en-US", "0.12")]
    [InlineData(0.375f, "en-US", "0.38")]
    [InlineData(2.5f, "en-US", "2.5")]
    [InlineData(3f, "en-US", "3")]
    [InlineData(0f, "en-US", "0")]
    [InlineData(1234.5f, "en-US", "1234.5")]
    [InlineData(12.3456f, "fr-FR", "12,35")]
    [InlineData(0.125f, "fr-FR", "0,12")]
    [InlineData(2.5f, "fr-FR", "2,5")]
    [InlineData(3f, "fr-FR", "3")]
    public void The_size_is_rounded_to_two_decimals_halves_to_even_in_the_culture_without_trailing_zeros(float size, string culture, string expected) =>
        Assert.Equal(expected, DLCManager.SizeText(size, CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_offer_message_uses_the_current_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            Assert.Equal("De nouveaux contenus sont disponibles... (12,35 Mo)", DLCManager.OfferMessage(12.3456f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(0, 4, 0f, 0f)]
    [InlineData(1, 4, 0f, 120f)]
    [InlineData(2, 4, 0f, 240f)]
    [InlineData(3, 4, 0f, 360f)]
    [InlineData(1, 4, 0.5f, 180f)]
    [InlineData(3, 4, 0.5f, 360f)]
    [InlineData(0, 1, 0f, 0f)]
    [InlineData(0, 1, 0.25f, 90f)]
    [InlineData(1, 1, 0f, 360f)]
    [InlineData(0, 0, 0f, 0f)]
    public void The_bar_is_full_once_all_but_the_last_file_arrived_and_follows_the_file_in_flight(int done, int count, float inFlight, float width) =>
        Assert.Equal(width, DLCManager.ProgressBarWidth(done, count, inFlight, 360f), 3);

    [Theory]
    [InlineData(0, 4, 0.0, 14.0, "0\u00A0%", "0 / 4 fichiers · 0,0 / 14,0 Mo")]
    [InlineData(1, 4, 3.5, 14.0, "25\u00A0%", "1 / 4 fichiers · 3,5 / 14,0 Mo")]
    [InlineData(3, 4, 13.99, 14.0, "99\u00A0%", "3 / 4 fichiers · 14,0 / 14,0 Mo")]
    [InlineData(4, 4, 14.0, 14.0, "100\u00A0%", "4 / 4 fichiers · 14,0 / 14,0 Mo")]
    [InlineData(2, 4, 1234.56, 2000.0, "61\u00A0%", "2 / 4 fichiers · 1\u00A0234,6 / 2\u00A0000,0 Mo")]
    [InlineData(2, 4, 15.0, 14.0, "99\u00A0%", "2 / 4 fichiers · 15,0 / 15,0 Mo")]
    [InlineData(1, 2, 0.0, 0.0, "50\u00A0%", "1 / 2 fichiers · 0,0 / 0,0 Mo")]
    [InlineData(1, 1, 0.0, 0.0, "100\u00A0%", "1 / 1 fichier · 0,0 / 0,0 Mo")]
    public void The_progress_says_how_far_the_download_is_in_french_whatever_the_culture(int done, int count, double receivedMb, double totalMb,
        string percent, string detail)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal((percent, detail), (DLCManager.ProgressPercent(done, count, receivedMb, totalMb), DLCManager.ProgressDetail(done, count, receivedMb, totalMb)));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
