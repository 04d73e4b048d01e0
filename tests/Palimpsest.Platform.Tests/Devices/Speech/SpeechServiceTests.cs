using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Devices.Speech;
using Palimpsest.Platform.Scenes;

namespace Palimpsest.Platform.Tests.Devices.Speech;

public class SpeechServiceTests
{
    [Fact]
    public void Without_a_voice_nothing_is_said()
    {
        using var t = new TestEngine();
        var speech = t.Engine.Devices().Speech;
        Assert.False(speech.IsAvailable);
        Assert.Equal(0, speech.Speak("Bonjour"));
    }

    [Fact]
    public void A_reading_is_said_in_french_at_the_rate_and_ends_with_the_scene()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register("Un", _ => { });
        t.Engine.Scenes.Register("Deux", _ => { });
        t.Engine.Scenes.LoadNow("Un");
        var voice = new RecordingSpeech();
        var speech = t.Engine.Devices().Speech;
        speech.Use(voice);
        speech.Rate = 1.25;

        var ticket = speech.Speak("La place.");
        Assert.Equal(("La place.", "fr", 1.25), Assert.Single(voice.Spoken));
        Assert.True(speech.IsSpeaking(ticket));

        t.Engine.Scenes.LoadNow("Deux");
        Assert.False(speech.IsSpeaking(ticket));
        Assert.Equal(1, voice.Stops);
    }

    [Fact]
    public void An_older_reading_cannot_stop_the_one_that_replaced_it()
    {
        using var t = new TestEngine();
        var voice = new RecordingSpeech();
        var speech = t.Engine.Devices().Speech;
        speech.Use(voice);
        var first = speech.Speak("Un.");
        var second = speech.Speak("Deux.");
        Assert.False(speech.IsSpeaking(first));
        speech.Stop(first);
        Assert.Equal(0, voice.Stops);
        Assert.True(speech.IsSpeaking(second));
        speech.Stop(second);
        Assert.Equal(1, voice.Stops);
        Assert.False(speech.IsSpeaking(second));
    }

    [Theory]
    [InlineData(1.0, 1.0)]
    [InlineData(0.1, 0.5)]
    [InlineData(9.0, 2.0)]
    [InlineData(double.NaN, 1.0)]
    public void The_rate_stays_within_half_and_twice_the_usual_pace(double asked, double kept)
    {
        using var t = new TestEngine();
        var speech = t.Engine.Devices().Speech;
        speech.Rate = asked;
        Assert.Equal(kept, speech.Rate);
    }

    [Fact]
    public void A_blank_text_is_not_handed_to_the_voice()
    {
        using var t = new TestEngine();
        var voice = new RecordingSpeech();
        t.Engine.Devices().Speech.Use(voice);
        Assert.Equal(0, t.Engine.Devices().Speech.Speak(" \n "));
        Assert.Empty(voice.Spoken);
    }
}
