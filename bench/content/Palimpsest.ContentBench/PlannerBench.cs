using System.Diagnostics;
using System.Text;
using Palimpsest.Bench;
using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.ContentBench;

/// <summary>Times the update planner on a large manifest against System.Text.Json parsing the same text.</summary>
internal static class PlannerBench
{
    private const int Iterations = 30;

    public static void Run(int entries)
    {
        var text = ContentManifest.Build(entries, changed: 2);
        var localText = ContentManifest.Build(entries, changed: 1);
        var equalText = ContentManifest.Build(entries, changed: 2);
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-planner-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            Console.WriteLine($"manifest: {entries} entries, {Encoding.UTF8.GetByteCount(text) / 1e6:F2} MB of JSON");
            var stj = Time(() => { using var _ = System.Text.Json.JsonDocument.Parse(text); });
            var stjNodes = Time(() => System.Text.Json.Nodes.JsonNode.Parse(text));
            var parse = Time(() => JsonNode.Parse(text));
            var local = JsonNode.Parse(localText);
            var equal = JsonNode.Parse(equalText);
            var allDue = Time(() => Plan(JsonNode.Parse(text), null, folder));
            var raised = Time(() => Plan(JsonNode.Parse(text), local, folder));
            var nothingDue = Time(() => Plan(JsonNode.Parse(text), equal, folder));
            var planOnly = TimePrepared(() => JsonNode.Parse(text), tree => Plan(tree, equal, folder));
            var planRaised = TimePrepared(() => JsonNode.Parse(text), tree => Plan(tree, local, folder));
            var planAll = TimePrepared(() => JsonNode.Parse(text), tree => Plan(tree, null, folder));

            Console.WriteLine($"System.Text.Json JsonDocument.Parse  {stj:F2} ms");
            Console.WriteLine($"System.Text.Json JsonNode.Parse      {stjNodes:F2} ms");
            Console.WriteLine($"our JsonNode.Parse                   {parse:F2} ms");
            Console.WriteLine($"parse + plan, nothing due            {nothingDue:F2} ms  ({nothingDue / stj:F2}x JsonDocument)");
            Console.WriteLine($"parse + plan, every entry raised     {raised:F2} ms  ({raised / stj:F2}x JsonDocument)");
            Console.WriteLine($"parse + plan, no local copy          {allDue:F2} ms  ({allDue / stj:F2}x JsonDocument)");
            Console.WriteLine($"plan alone, nothing due              {planOnly:F2} ms  ({planOnly / stj:F2}x JsonDocument)");
            Console.WriteLine($"plan alone, every entry raised       {planRaised:F2} ms  ({planRaised / stj:F2}x JsonDocument)");
            Console.WriteLine($"plan alone, no local copy            {planAll:F2} ms  ({planAll / stj:F2}x JsonDocument)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Plan(JsonNode server, JsonNode? local, string folder)
    {
        var planner = new UpdatePlanner(folder, null, _ => { }) { newDLCData = server, localDLCData = local };
        planner.CreateDownloadList();
        return planner.downloadList.Count;
    }

    private static double Time(Action action)
    {
        for (var i = 0; i < 5; i++) action();
        var runs = new List<double>();
        for (var i = 0; i < Iterations; i++)
        {
            var clock = Stopwatch.StartNew();
            action();
            runs.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median.Of(runs);
    }

    private static double TimePrepared<T>(Func<T> prepare, Action<T> action)
    {
        for (var i = 0; i < 5; i++) action(prepare());
        var runs = new List<double>();
        for (var i = 0; i < Iterations; i++)
        {
            var input = prepare();
            GC.Collect();
            var clock = Stopwatch.StartNew();
            action(input);
            runs.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median.Of(runs);
    }
}
