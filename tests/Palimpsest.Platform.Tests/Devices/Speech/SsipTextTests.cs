using Palimpsest.Platform.Devices.Speech;

namespace Palimpsest.Platform.Tests.Devices.Speech;

public class SsipTextTests
{
    [Theory]
    [InlineData("Bonjour", "Bonjour\r\n.\r\n")]
    // a line of its own dot would end the block, and what follows would be read as commands
    [InlineData("Fin\n.\nQUIT", "Fin\r\n..\r\nQUIT\r\n.\r\n")]
    [InlineData("Fin\r\n.\r\nSET SELF RATE 100", "Fin\r\n..\r\nSET SELF RATE 100\r\n.\r\n")]
    [InlineData(".cachée", "..cachée\r\n.\r\n")]
    [InlineData("a\rb\u2028c\u2029d\u0085e\vf\fg", "a\r\nb\r\nc\r\nd\r\ne\r\nf\r\ng\r\n.\r\n")]
    [InlineData("un\r\r\n.", "un\r\n\r\n..\r\n.\r\n")]
    [InlineData("tab\tnul\0bell\a", "tab nul bell \r\n.\r\n")]
    [InlineData("ligne\n", "ligne\r\n.\r\n")]
    [InlineData("", ".\r\n")]
    [InlineData("Le 1.2 et ... la suite", "Le 1.2 et ... la suite\r\n.\r\n")]
    public void The_data_block_keeps_the_text_inside_it(string text, string block) => Assert.Equal(block, SsipText.DataBlock(text));

    [Fact]
    public void No_line_of_any_text_ends_the_block_but_the_last()
    {
        string[] hostile = ["\n.\n", "\r.\r", "\u2028.\u2029", ".\n.", "x\r\n.\r\n\r\n.\r\n"];
        foreach (var text in hostile)
        {
            var lines = SsipText.DataBlock(text).Split("\r\n");
            Assert.Equal(["."], lines[^2..^1]);
            Assert.DoesNotContain(".", lines[..^2]);
            Assert.All(lines, line => Assert.DoesNotContain('\r', line));
            Assert.All(lines, line => Assert.DoesNotContain('\n', line));
        }
    }

    [Theory]
    [InlineData(1.0, 0)]
    [InlineData(2.0, 100)]
    [InlineData(0.5, -100)]
    [InlineData(1.5, 58)]
    [InlineData(8.0, 100)]
    [InlineData(0.1, -100)]
    [InlineData(0.0, 0)]
    [InlineData(double.NaN, 0)]
    public void Rates_double_per_hundred_steps(double rate, int ssip) => Assert.Equal(ssip, SsipText.Rate(rate));
}
