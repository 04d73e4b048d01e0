using System.Buffers;
using System.Text;

namespace Palimpsest.Platform.Json;

/// <summary>
/// Prints a <see cref="JsonNode"/> tree as JSON text, keeping number literals and key order. Only what JSON
/// requires is escaped, so every letter and emoji of the French texts stays readable in the files.
/// </summary>
internal static class JsonNodeWriter
{
    private const string Indent = "  ";

    public static string ToText(JsonNode node, bool indented)
    {
        var text = new StringBuilder(256);
        WriteValue(text, node, indented ? 0 : -1);
        return text.ToString();
    }

    // Lone surrogates are escaped by the writer, so the UTF-8 encoding loses nothing.
    public static byte[] ToUtf8(JsonNode node, bool indented) => Encoding.UTF8.GetBytes(ToText(node, indented));

    // depth is -1 for compact output, else the indentation level of the value.
    private static void WriteValue(StringBuilder text, JsonNode node, int depth)
    {
        switch (node.Kind)
        {
            case JsonKind.Object:
                WriteObject(text, node, depth);
                break;
            case JsonKind.Array:
                WriteArray(text, node, depth);
                break;
            case JsonKind.String when node.TryGetSlice(out var utf8):
                text.Append('"');
                AppendUtf8(text, utf8);
                text.Append('"');
                break;
            case JsonKind.String:
                WriteString(text, node.RawText!);
                break;
            case JsonKind.Number when node.TryGetSlice(out var literal):
                AppendUtf8(text, literal);
                break;
            case JsonKind.Number:
            case JsonKind.Bool:
                text.Append(node.RawText);
                break;
            default:
                // An absent node only reaches here as the root of a print.
                text.Append("null");
                break;
        }
    }

    private static void WriteObject(StringBuilder text, JsonNode node, int depth)
    {
        var keys = node.KeyList;
        text.Append('{');
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0)
                text.Append(',');
            NewLine(text, depth < 0 ? -1 : depth + 1);
            WriteString(text, keys[i]);
            text.Append(depth < 0 ? ":" : ": ");
            WriteChild(text, node, i, depth < 0 ? -1 : depth + 1);
        }
        if (keys.Length > 0)
            NewLine(text, depth);
        text.Append('}');
    }

    private static void WriteArray(StringBuilder text, JsonNode node, int depth)
    {
        int count = node.Count;
        text.Append('[');
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
                text.Append(',');
            NewLine(text, depth < 0 ? -1 : depth + 1);
            WriteChild(text, node, i, depth < 0 ? -1 : depth + 1);
        }
        if (count > 0)
            NewLine(text, depth);
        text.Append(']');
    }

    // A child the tree has not built yet is printed from its slice, so printing builds no node.
    private static void WriteChild(StringBuilder text, JsonNode container, int i, int depth)
    {
        if (!container.TryGetPendingSlice(i, out bool isNumber, out var utf8))
        {
            WriteValue(text, container.ItemAt(i), depth);
            return;
        }
        if (isNumber)
        {
            AppendUtf8(text, utf8);
            return;
        }
        text.Append('"');
        AppendUtf8(text, utf8);
        text.Append('"');
    }

    // Decodes without keeping the text, so printing a parsed tree does not hold a string for each of its values.
    private static void AppendUtf8(StringBuilder text, ReadOnlySpan<byte> utf8)
    {
        char[]? rented = null;
        Span<char> chars = utf8.Length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(utf8.Length));
        int length = Encoding.UTF8.GetChars(utf8, chars);
        text.Append(chars[..length]);
        if (rented is not null)
            ArrayPool<char>.Shared.Return(rented);
    }

    private static void NewLine(StringBuilder text, int depth)
    {
        if (depth < 0)
            return;
        text.Append('\n');
        for (int i = 0; i < depth; i++)
            text.Append(Indent);
    }

    private static void WriteString(StringBuilder text, string value)
    {
        text.Append('"');
        int clean = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\' && !char.IsSurrogate(c))
                continue;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            text.Append(value, clean, i - clean);
            AppendEscape(text, c);
            clean = i + 1;
        }
        text.Append(value, clean, value.Length - clean);
        text.Append('"');
    }

    private static void AppendEscape(StringBuilder text, char c)
    {
        switch (c)
        {
            case '"': text.Append("\\\""); break;
            case '\\': text.Append("\\\\"); break;
            case '\n': text.Append("\\n"); break;
            case '\r': text.Append("\\r"); break;
            case '\t': text.Append("\\t"); break;
            case '\b': text.Append("\\b"); break;
            case '\f': text.Append("\\f"); break;
            default: text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
