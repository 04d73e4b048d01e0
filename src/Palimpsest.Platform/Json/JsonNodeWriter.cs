using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Palimpsest.Platform.Json;

/// <summary>Prints a <see cref="JsonNode"/> tree as JSON text, keeping number literals and key order.</summary>
internal static class JsonNodeWriter
{
    // The output is a data file, never HTML, so accented letters are written as they are.
    private static readonly JsonWriterOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions Indented = Compact with { Indented = true };

    public static string ToText(JsonNode node, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(node, buffer, indented);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static byte[] ToUtf8(JsonNode node, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(node, buffer, indented);
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(JsonNode node, IBufferWriter<byte> buffer, bool indented)
    {
        using var writer = new Utf8JsonWriter(buffer, indented ? Indented : Compact);
        WriteValue(writer, node);
        writer.Flush();
    }

    private static void WriteValue(Utf8JsonWriter writer, JsonNode node)
    {
        switch (node.Kind)
        {
            case JsonKind.Object:
                writer.WriteStartObject();
                var keys = node.KeyList!;
                var values = node.Items!;
                for (int i = 0; i < keys.Count; i++)
                {
                    writer.WritePropertyName(keys[i]);
                    WriteValue(writer, values[i]);
                }
                writer.WriteEndObject();
                break;
            case JsonKind.Array:
                writer.WriteStartArray();
                foreach (var item in node.Items!)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            case JsonKind.String:
                writer.WriteStringValue(node.RawText);
                break;
            case JsonKind.Number:
                writer.WriteRawValue(node.RawText!, skipInputValidation: true);
                break;
            case JsonKind.Bool:
                writer.WriteBooleanValue(node.AsBool);
                break;
            default:
                // An absent node prints as null: it only reaches here as the root of a print.
                writer.WriteNullValue();
                break;
        }
    }
}
