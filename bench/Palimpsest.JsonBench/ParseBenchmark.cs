using Palimpsest.Bench;
using System.Text;
using BenchmarkDotNet.Attributes;
using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.JsonBench;

/// <summary>Our tree parser and the update planner on a 10,000-entry manifest, against System.Text.Json's document parser.</summary>
[MemoryDiagnoser]
public class ParseBenchmark
{
    private string _text = "";
    private byte[] _utf8 = [];
    private JsonNode _local = JsonNode.Absent;
    private JsonNode _equal = JsonNode.Absent;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _text = ContentManifest.Build(10_000, changed: 2);
        _utf8 = Encoding.UTF8.GetBytes(_text);
        _local = JsonNode.Parse(ContentManifest.Build(10_000, changed: 1));
        _equal = JsonNode.Parse(ContentManifest.Build(10_000, changed: 2));
        _folder = Path.Combine(Path.GetTempPath(), "palimpsest-jsonbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = System.Text.Json.JsonDocument.Parse(_text);
        return (int)document.RootElement.ValueKind;
    }

    [Benchmark]
    public JsonNode JsonNodeParse() => JsonNode.Parse(_text);

    [Benchmark]
    public JsonNode JsonNodeParseUtf8() => JsonNode.Parse(_utf8);

    [Benchmark]
    public int ParseAndPlanNothingDue() => Plan(JsonNode.Parse(_text), _equal);

    [Benchmark]
    public int ParseAndPlanEveryEntryRaised() => Plan(JsonNode.Parse(_text), _local);

    [Benchmark]
    public int ParseAndPlanNoLocalCopy() => Plan(JsonNode.Parse(_text), null);

    private int Plan(JsonNode server, JsonNode? local)
    {
        var planner = new UpdatePlanner(_folder, null, _ => { }) { newDLCData = server, localDLCData = local };
        planner.CreateDownloadList();
        return planner.downloadList.Count;
    }
}
