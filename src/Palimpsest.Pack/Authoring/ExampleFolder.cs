using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Pack.Authoring;

/// <summary>Turns the generated sample pack into the folder an author would keep: photos/, models/ and pictures/ with
/// readable names, and tour.json giving each sphere marker as yaw and pitch. Building that folder gives the sample back.</summary>
public static class ExampleFolder
{
    public const string SchemaUrl = "https://palimpsest.example/tour.schema.json";

    public static void Write(string samplePackDir, string outDir)
    {
        var manifest = JsonNode.Parse(File.ReadAllBytes(Path.Combine(samplePackDir, PackLayout.ManifestFile)))!;
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string Copy(JsonNode? link, string name)
        {
            var from = (string)link!;
            var relative = name + Path.GetExtension(from);
            if (!taken.Add(relative)) throw new InvalidOperationException($"two files of the sample would be called {relative}");
            var to = Path.Combine(outDir, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(samplePackDir, from), to, overwrite: true);
            return relative;
        }

        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("$schema", SchemaUrl);
            w.WriteStartArray("sphereGroups");
            foreach (var group in manifest["sphereGroups"]!.AsArray())
            {
                var id = (string)group!["title"]!;
                w.WriteStartObject();
                w.WriteString("id", id);
                w.WriteStartArray("spheres");
                foreach (var sphere in group["spheres"]!.AsArray())
                {
                    var title = (string)sphere!["title"]!;
                    var stem = $"{id}-{title}";
                    w.WriteStartObject();
                    w.WriteString("title", title);
                    w.WriteString("period", (string)sphere["period"]!);
                    w.WriteString("panorama", Copy(sphere["texture"], $"photos/{stem}"));
                    WriteMarkers(w, sphere["markers"]!.AsArray(), stem, Copy, withDirection: true);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("visits");
            foreach (var visit in manifest["visits"]!.AsArray())
            {
                var title = (string)visit!["title"]!;
                var stem = title.ToLowerInvariant();
                w.WriteStartObject();
                w.WriteString("title", title);
                w.WriteString("heading", (string)visit["name"]!);
                w.WriteString("period", (string)visit["period"]!);
                w.WriteString("description", (string)visit["description"]!);
                w.WriteString("card", Copy(visit["image"], $"pictures/{stem}"));
                w.WriteString("model", Copy(visit["assetBundle"], $"models/{stem}"));
                WriteMarkers(w, visit["markers"]!.AsArray(), stem, Copy, withDirection: false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        Directory.CreateDirectory(outDir);
        File.WriteAllBytes(Path.Combine(outDir, TourFile.Name), stream.ToArray());
    }

    private static void WriteMarkers(Utf8JsonWriter w, JsonArray markers, string stem, Func<JsonNode?, string, string> copy, bool withDirection)
    {
        w.WriteStartArray("markers");
        foreach (var marker in markers)
        {
            var title = (string)marker!["title"]!;
            w.WriteStartObject();
            w.WriteString("title", title);
            w.WriteString("heading", (string)marker["name"]!);
            w.WriteString("description", (string)marker["description"]!);
            w.WriteStartArray("pictures");
            var images = marker["images"]!.AsArray();
            for (var i = 0; i < images.Count; i++)
                w.WriteStringValue(copy(images[i], $"pictures/{stem}-{title.ToLowerInvariant()}-{i}"));
            w.WriteEndArray();
            if (withDirection)
            {
                var (yaw, pitch) = MarkerDirection.FromPosition(new Vector3((float)marker["x"]!, (float)marker["y"]!, (float)marker["z"]!));
                w.WriteNumber("yaw", Math.Round(yaw, 1));
                w.WriteNumber("pitch", Math.Round(pitch, 1));
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
