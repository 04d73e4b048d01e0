using System.Text;

namespace Palimpsest.Platform.Devices.Speech;

/// <summary>Turns a text into the data block of an SSIP SPEAK command. The text comes from the content server, so nothing in
/// it may end the block early or slip a command in: every kind of line break becomes the protocol's CR LF, other control
/// characters become spaces, and a line that begins with a dot gets a second one, as the protocol asks.</summary>
public static class SsipText
{
    /// <summary>The data lines of <paramref name="text"/> followed by the line "." that ends the block.</summary>
    public static string DataBlock(string text)
    {
        var block = new StringBuilder(text.Length + 8);
        var lineStart = true;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\r' or '\n' or '\u0085' or '\u2028' or '\u2029' or '\v' or '\f')
            {
                block.Append("\r\n");
                lineStart = true;
                continue;
            }
            if (lineStart && c == '.') block.Append('.');
            block.Append(char.IsControl(c) ? ' ' : c);
            lineStart = false;
        }
        if (!lineStart) block.Append("\r\n");
        block.Append(".\r\n");
        return block.ToString();
    }

    /// <summary>The SSIP rate, −100 to 100 with 0 the voice's usual pace, for a rate where 1 is the usual pace: each doubling
    /// is 100 steps.</summary>
    public static int Rate(double rate) =>
        rate > 0 && double.IsFinite(rate) ? (int)Math.Round(Math.Clamp(100.0 * Math.Log2(rate), -100.0, 100.0)) : 0;
}
