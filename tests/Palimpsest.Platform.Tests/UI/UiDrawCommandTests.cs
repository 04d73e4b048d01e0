using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.UI;

namespace Palimpsest.Platform.Tests.UI;

public class UiDrawCommandTests
{
    /// <summary>A 1280 × 720 window; the rectangle and the optional clip as x, y, width, height in window pixels, y down.</summary>
    [Theory]
    [InlineData(new[] { 100f, 100f, 50f, 50f }, null, true)]
    [InlineData(new[] { 1280f, 0f, 600f, 720f }, null, false)] // a closed panel just beside the right edge
    [InlineData(new[] { 1279f, 0f, 600f, 720f }, null, true)] // its first column of pixels shows
    [InlineData(new[] { -50f, 10f, 50f, 20f }, null, false)] // ends on the left edge
    [InlineData(new[] { -50f, 10f, 51f, 20f }, null, true)]
    [InlineData(new[] { 10f, 720f, 20f, 20f }, null, false)] // below the window
    [InlineData(new[] { 10f, -20f, 20f, 20f }, null, false)] // above it
    [InlineData(new[] { -100f, -100f, 2000f, 2000f }, null, true)] // larger than the window
    [InlineData(new[] { 300f, 100f, -200f, 50f }, null, true)] // drawn mirrored, over 100..300
    [InlineData(new[] { 1400f, 100f, -200f, 50f }, null, true)] // mirrored, over 1200..1400
    [InlineData(new[] { 1500f, 100f, -200f, 50f }, null, false)] // mirrored, over 1300..1500
    [InlineData(new[] { 100f, 100f, 50f, 50f }, new[] { 0f, 0f, 200f, 200f }, true)]
    [InlineData(new[] { 100f, 300f, 50f, 50f }, new[] { 0f, 0f, 200f, 200f }, false)] // scrolled out of its clip
    [InlineData(new[] { 100f, 190f, 50f, 50f }, new[] { 0f, 0f, 200f, 200f }, true)]
    [InlineData(new[] { 1300f, 100f, 50f, 50f }, new[] { 1200f, 0f, 400f, 400f }, false)] // in its clip, beside the window
    [InlineData(new[] { 10f, 300f, 20f, 50f }, new[] { 0f, 700f, 1280f, 20f }, false)] // above its clip, in the window
    public void A_rectangle_shows_when_some_of_it_lies_in_the_window_and_in_its_clip(float[] rect, float[]? clip, bool shows)
    {
        var command = new UiDrawCommand(new Rect(rect[0], rect[1], rect[2], rect[3]), Color.White, null, UiDrawCommand.FullUv,
            clip is null ? null : new Rect(clip[0], clip[1], clip[2], clip[3]));

        Assert.Equal(shows, command.CanShowIn(1280f, 720f));
    }
}
