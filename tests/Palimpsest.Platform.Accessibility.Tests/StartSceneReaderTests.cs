using System.Text.Json;

namespace Palimpsest.Platform.Accessibility.Tests;

/// <summary>The app's real Start scene, its content server out of reach, as pyatspi reads it through the UI mirror.</summary>
[Collection(ReaderRun.Collection)]
public sealed class StartSceneReaderTests(StartReading reading) : IClassFixture<StartReading>
{
    private JsonElement Result => reading.Result;

    [AtSpiFact]
    public void The_start_screen_reads_as_its_title_its_message_and_the_retry_button()
    {
        Assert.Equal("ready", Result.GetProperty("ready").GetString());
        Assert.Equal(
            [("label", "Palimpsest"), ("label", "La place à travers les siècles"),
                ("label", "Erreur de connexion réseau. Veuillez réessayer ultérieurement."), ("push button", "Réessayer")],
            Result.GetProperty("children").EnumerateArray().Select(c => (c.GetProperty("role").GetString(), c.GetProperty("name").GetString())));
    }

    [AtSpiFact]
    public void Pressing_retry_from_the_reader_asks_the_server_again()
    {
        Assert.True(Result.GetProperty("do_action").GetBoolean());
        Assert.True(Result.GetProperty("asked_again").GetBoolean());
    }
}
