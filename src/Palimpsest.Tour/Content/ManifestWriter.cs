using System.Text.Encodings.Web;
using System.Text.Json;

namespace Palimpsest.Tour.Content;

/// <summary>Writes manifest.json: keys in the order readers expect, links relative to the pack, French text unescaped.</summary>
internal static class ManifestWriter
{
    public static byte[] Write(IReadOnlyList<ManifestGroup> groups, IReadOnlyList<ManifestVisit> visits)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("sphereGroups");
            foreach (var g in groups)
            {
                w.WriteStartObject();
                w.WriteString("title", g.Title);
                w.WriteStartArray("spheres");
                foreach (var s in g.Spheres)
                {
                    w.WriteStartObject();
                    w.WriteString("title", s.Title);
                    w.WriteString("period", s.Period);
                    w.WriteString("texture", s.Texture);
                    w.WriteNumber("size", s.Size);
                    w.WriteNumber("changed", s.Changed);
                    if (s.Tiles is { } tiles)
                    {
                        w.WriteStartObject("tiles");
                        w.WriteString("file", tiles.File);
                        w.WriteString("preview", tiles.Preview);
                        w.WriteNumber("size", tiles.Size);
                        w.WriteNumber("changed", tiles.Changed);
                        w.WriteEndObject();
                    }
                    WriteMarkers(w, s.Markers);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("visits");
            foreach (var v in visits)
            {
                w.WriteStartObject();
                w.WriteString("title", v.Title);
                w.WriteString("name", v.Name);
                w.WriteString("period", v.Period);
                w.WriteString("description", v.Description);
                w.WriteString("image", v.Image);
                w.WriteString("assetBundle", v.AssetBundle);
                w.WriteNumber("size", v.Size);
                w.WriteNumber("changed", v.Changed);
                WriteMarkers(w, v.Markers);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteMarkers(Utf8JsonWriter w, IReadOnlyList<ManifestMarker> markers)
    {
        w.WriteStartArray("markers");
        foreach (var m in markers)
        {
            w.WriteStartObject();
            w.WriteString("title", m.Title);
            w.WriteString("name", m.Name);
            w.WriteString("description", m.Description);
            w.WriteStartArray("images");
            foreach (var i in m.Images) w.WriteStringValue(i);
            w.WriteEndArray();
            if (m.Position is { } p)
            {
                w.WriteNumber("x", Math.Round(p.X, 3));
                w.WriteNumber("y", Math.Round(p.Y, 3));
                w.WriteNumber("z", Math.Round(p.Z, 3));
            }
            w.WriteNumber("size", m.Size);
            w.WriteNumber("changed", m.Changed);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
