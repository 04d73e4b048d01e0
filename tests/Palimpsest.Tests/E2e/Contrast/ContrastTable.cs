using System.Globalization;
using System.Text;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Rendering;

namespace Palimpsest.Tests.E2e.Contrast;

/// <summary>Reads a run's screenshots with their dumps and measures every label that is shown.</summary>
internal static class ContrastTable
{
    /// <summary>The rows of every "NAME.png" in <paramref name="folder"/> that has its "NAME.json" beside it.</summary>
    public static List<ContrastRow> Measure(string folder, string theme, string size)
    {
        var rows = new List<ContrastRow>();
        foreach (var png in Directory.EnumerateFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            var dump = System.IO.Path.ChangeExtension(png, ".json");
            if (!File.Exists(dump)) continue;
            var decoded = ImageDecoder.DecodeRgba(File.ReadAllBytes(png)) ?? throw new InvalidDataException(png + " does not decode");
            var image = new Screenshot(decoded.Width, decoded.Height, decoded.Pixels);
            var shot = System.IO.Path.GetFileNameWithoutExtension(png);
            rows.AddRange(Labels(JsonNode.Parse(File.ReadAllText(dump)), image)
                .Select(l => new ContrastRow(theme, size, shot, l.Path, l.Text, l.Ratio, l.CoveredBy)));
        }
        return rows;
    }

    /// <summary>The path of a picture drawn after the label over its middle, which hides it or dims it on purpose (a
    /// dialog's backdrop, an open panel): what lies under it is not for reading.</summary>
    private static string? CoveredBy(List<JsonNode> objects, int label)
    {
        var path = objects[label]["path"].Text!;
        var (cx, cy) = Centre(objects[label]["screenRect"]);
        for (var i = label + 1; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o["activeInHierarchy"].AsBool || o["alpha"].AsFloat < 0.25f || o["screenRect"].Count == 0) continue;
            if (!o["components"].Children.Any(c => c.Text is "Image" or "RawImage")) continue;
            var p = o["path"].Text!;
            if (path.StartsWith(p + "/", StringComparison.Ordinal)) continue;
            var r = o["screenRect"];
            if (cx >= r["x"].AsFloat && cx <= r["x"].AsFloat + r["width"].AsFloat && cy >= r["y"].AsFloat && cy <= r["y"].AsFloat + r["height"].AsFloat)
                return p;
        }
        return null;
    }

    private static (float X, float Y) Centre(JsonNode rect) =>
        (rect["x"].AsFloat + rect["width"].AsFloat / 2f, rect["y"].AsFloat + rect["height"].AsFloat / 2f);

    private static IEnumerable<(string Path, string Text, double? Ratio, string? CoveredBy)> Labels(JsonNode tree, Screenshot image)
    {
        var objects = tree["objects"].Children.ToList();
        for (var index = 0; index < objects.Count; index++)
        {
            var o = objects[index];
            var text = o["text"].Text;
            if (string.IsNullOrWhiteSpace(text) || !o["activeInHierarchy"].AsBool) continue;
            var colour = o["textColor"];
            var rect = o["screenRect"];
            if (colour.Count != 4 || rect.Count == 0 || colour[3].AsFloat < 0.05f) continue;
            // the dump's rectangles have y up from the bottom-left corner
            var x0 = (int)MathF.Floor(rect["x"].AsFloat);
            var x1 = (int)MathF.Ceiling(rect["x"].AsFloat + rect["width"].AsFloat);
            var y0 = (int)MathF.Floor(image.Height - rect["y"].AsFloat - rect["height"].AsFloat);
            var y1 = (int)MathF.Ceiling(image.Height - rect["y"].AsFloat);
            if (x1 <= 0 || y1 <= 0 || x0 >= image.Width || y0 >= image.Height) continue;
            if (CoveredBy(objects, index) is { } cover)
            {
                yield return (o["path"].Text!, text, null, cover);
                continue;
            }
            var ink = (Byte(colour[0].AsFloat), Byte(colour[1].AsFloat), Byte(colour[2].AsFloat));
            yield return (o["path"].Text!, text, ContrastMeter.Measure(image, x0, y0, x1, y1, ink), null);
        }
    }

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>The rows as a Markdown table, the failing ones marked.</summary>
    public static string Markdown(IEnumerable<ContrastRow> rows)
    {
        var md = new StringBuilder("| theme | size | screen | label | text | ratio |\n|---|---|---|---|---|---|\n");
        foreach (var r in rows)
        {
            var ratio = r.Ratio is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) + (r.Fails ? " **too low**" : "")
                : r.CoveredBy is { } cover ? $"under `{cover}`" : "not seen";
            md.Append(CultureInfo.InvariantCulture, $"| {r.Theme} | {r.Size} | {r.Shot} | `{r.Path}` | {Cell(r.Text)} | {ratio} |\n");
        }
        return md.ToString();
    }

    private static string Cell(string text)
    {
        var line = text.ReplaceLineEndings(" ").Replace("|", "\\|", StringComparison.Ordinal);
        return line.Length > 48 ? line[..47] + "…" : line;
    }
}
