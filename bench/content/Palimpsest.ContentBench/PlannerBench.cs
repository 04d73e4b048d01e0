using System.Diagnostics;
using System.Text;
using Palimpsest.Bench;
using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.ContentBench;

/// <summary>Times the update planner on a large manifest against System.Text.Json parsing the same text.</summary>
/// <remarks>Every case is warmed up the same way until the JIT has compiled it fully, then the cases take turns, one run
/// each per round after a full collection, so that none is measured colder or on a dirtier heap than another.</remarks>
internal static class PlannerBench
{
    private const int Rounds = 30;
    private const int WarmUpRuns = 40;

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
            var local = JsonNode.Parse(localText);
            var equal = JsonNode.Parse(equalText);
            var cases = new List<Case>
            {
                Case.Of("System.Text.Json JsonDocument.Parse", () => { using var _ = System.Text.Json.JsonDocument.Parse(text); }),
                Case.Of("System.Text.Json JsonNode.Parse", () => System.Text.Json.Nodes.JsonNode.Parse(text)),
                Case.Of("our JsonNode.Parse", () => JsonNode.Parse(text)),
                Case.Of("parse + plan, nothing due", () => Plan(JsonNode.Parse(text), equal, folder)),
                Case.Of("parse + plan, every entry raised", () => Plan(JsonNode.Parse(text), local, folder)),
                Case.Of("parse + plan, no local copy", () => Plan(JsonNode.Parse(text), null, folder)),
                Case.Prepared("plan alone, nothing due", () => JsonNode.Parse(text), tree => Plan(tree, equal, folder)),
                Case.Prepared("plan alone, every entry raised", () => JsonNode.Parse(text), tree => Plan(tree, local, folder)),
                Case.Prepared("plan alone, no local copy", () => JsonNode.Parse(text), tree => Plan(tree, null, folder)),
            };

            foreach (var c in cases)
                for (var i = 0; i < WarmUpRuns; i++) c.Measure();
            Thread.Sleep(500); // lets the background JIT finish the methods the warm-up made hot
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var c in cases)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    c.Runs.Add(c.Measure());
                }
            }

            var baseline = Median.Of(cases[0].Runs);
            foreach (var c in cases)
            {
                var median = Median.Of(c.Runs);
                Console.WriteLine($"{c.Name,-38} {median,7:F2} ms  ({median / baseline:F2}x JsonDocument)");
            }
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

    /// <summary>One timed case: what runs before the clock starts (if anything) and what is timed.</summary>
    private sealed class Case(string name, Func<double> measure)
    {
        public static Case Of(string name, Action action) => new(name, () => Time(action));

        public string Name { get; } = name;
        public List<double> Runs { get; } = new();
        public double Measure() => measure();

        public static Case Prepared<T>(string name, Func<T> prepare, Action<T> action) => new(name, () =>
        {
            var input = prepare();
            GC.Collect(); // the timed part starts on a clean heap too
            return Time(() => action(input));
        });

        private static double Time(Action action)
        {
            var clock = Stopwatch.StartNew();
            action();
            return clock.Elapsed.TotalMilliseconds;
        }
    }
}
