using System.Text;
using Tmds.DBus.Protocol;

namespace Palimpsest.Platform.Accessibility;

/// <summary>org.a11y.atspi.Text, read-only: a label's text, counted in characters (code points) as AT-SPI2 counts.</summary>
internal static class AtSpiText
{
    private const uint BoundaryChar = 0;

    public static bool Handle(AtSpiCall call)
    {
        var characters = Characters(call.Node.ReadText);
        switch (call.Member)
        {
            case "GetText":
            {
                var reader = call.Body;
                var (start, end) = (reader.ReadInt32(), reader.ReadInt32());
                call.Reply(Slice(characters, start, end));
                return true;
            }
            case "GetCharacterAtOffset":
            {
                var offset = call.Body.ReadInt32();
                call.Reply(offset >= 0 && offset < characters.Length ? characters[offset].Value : 0);
                return true;
            }
            case "GetStringAtOffset":
            case "GetTextAtOffset":
            case "GetTextBeforeOffset":
            case "GetTextAfterOffset":
            {
                var reader = call.Body;
                var (offset, boundary) = (reader.ReadInt32(), reader.ReadUInt32());
                // a label is one line: any boundary wider than a character takes all of it
                var (start, end) = boundary == BoundaryChar && call.Member is "GetStringAtOffset" or "GetTextAtOffset"
                    ? (Math.Clamp(offset, 0, characters.Length), Math.Clamp(offset + 1, 0, characters.Length))
                    : call.Member is "GetStringAtOffset" or "GetTextAtOffset" ? (0, characters.Length) : (0, 0);
                call.Reply("sii", (ref MessageWriter w) =>
                {
                    w.WriteString(Slice(characters, start, end));
                    w.WriteInt32(start);
                    w.WriteInt32(end);
                });
                return true;
            }
            case "GetNSelections":
                call.Reply(0);
                return true;
            case "GetDefaultAttributes":
            case "GetDefaultAttributeSet":
                call.Reply("a{ss}", (ref MessageWriter w) => w.WriteDictionaryEnd(w.WriteDictionaryStart()));
                return true;
            case "GetAttributes":
            case "GetAttributeRun":
                call.Reply("a{ss}ii", (ref MessageWriter w) =>
                {
                    w.WriteDictionaryEnd(w.WriteDictionaryStart());
                    w.WriteInt32(0);
                    w.WriteInt32(characters.Length);
                });
                return true;
            default:
                return false;
        }
    }

    private static Rune[] Characters(string text) => text.EnumerateRunes().ToArray();

    /// <summary>The characters from <paramref name="start"/> to <paramref name="end"/>; an end of -1 is the text's end.</summary>
    public static string Slice(Rune[] characters, int start, int end)
    {
        if (end < 0 || end > characters.Length) end = characters.Length;
        start = Math.Clamp(start, 0, end);
        var text = new StringBuilder();
        for (var i = start; i < end; i++) text.Append(characters[i].ToString());
        return text.ToString();
    }

    public static VariantValue? Property(AtSpiCall call, string name) => name switch
    {
        "CharacterCount" => VariantValue.Int32(Characters(call.Node.ReadText).Length),
        "CaretOffset" => VariantValue.Int32(0),
        _ => (VariantValue?)null,
    };

    public static readonly string[] PropertyNames = ["CharacterCount", "CaretOffset"];
}
