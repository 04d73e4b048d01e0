using System.Text;
using BenchmarkDotNet.Attributes;
using Palimpsest.Bench;
using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.JsonBench;

/// <summary>Our tree parser and the update planner on a 10,000-entry manifest, against System.Text.Json's document parser.</summary>
[MemoryDiagnoser]
public class ParseBenchmark
{
    private string text = "";
    private byte[] utf8 = [];
    private JsonNode local = JsonNode.Absent;
    private JsonNode equal = JsonNode.Absent;
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        text = ContentManifest.Build(10_000, changed: 2);
        utf8 = Encoding.UTF8.GetBytes(text);
        local = JsonNode.Parse(ContentManifest.Build(10_000, changed: 1));
        equal = JsonNode.Parse(ContentManifest.Build(10_000, changed: 2));
        folder = Path.Combine(Path.GetTempPath(), "palimpsest-jsonbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = System.Text.Json.JsonDocument.Parse(text);
        return (int)document.RootElement.ValueKind;
    }

    [Benchmark]
    public JsonNode JsonNodeParse() => JsonNode.Parse(text);

    [Benchmark]
    public JsonNode JsonNodeParseUtf8() => JsonNode.Parse(utf8);

    [Benchmark]
    public int ParseAndPlanNothingDue() => Plan(JsonNode.Parse(text), equal);

    [Benchmark]
    public int ParseAndPlanEveryEntryRaised() => Plan(JsonNode.Parse(text), local);

    [Benchmark]
    public int ParseAndPlanNoLocalCopy() => Plan(JsonNode.Parse(text), null);

    private int Plan(JsonNode server, JsonNode? local)
    {
        var planner = new UpdatePlanner(folder, null, _ => { }) { newDLCData = server, localDLCData = local };
        planner.CreateDownloadList();
        return planner.downloadList.Count;
    }
}
