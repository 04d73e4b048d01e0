using System.Diagnostics;
using System.Text;
using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.ContentBench;

/// <summary>Times the update planner on a large manifest against System.Text.Json parsing the same text.</summary>
internal static class PlannerBench
{
    private const int Iterations = 30;

    public static void Run(int entries)
    {
        var text = Manifest(entries, changed: 2);
        var localText = Manifest(entries, changed: 1);
        var equalText = Manifest(entries, changed: 2);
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

    /// <summary>Sphere groups of 20 spheres with 9 markers each (10 entries a sphere), then visits with 4 markers, up to the count.</summary>
    private static string Manifest(int entries, int changed)
    {
        var groups = JsonNode.Array();
        var visits = JsonNode.Array();
        var made = 0;
        for (var g = 0; made < entries * 9 / 10; g++)
        {
            var spheres = JsonNode.Array();
            for (var s = 0; s < 20 && made < entries * 9 / 10; s++, made++)
            {
                var markers = JsonNode.Array();
                for (var m = 0; m < 9; m++, made++) markers.Add(Marker($"G{g}S{s}M{m}", changed));
                spheres.Add(JsonNode.Object().Add("title", $"S{s}").Add("period", "1860")
                    .Add("texture", $"https://content.example.org/files/G{g}/S{s}.jpg").Add("size", 2.5f).Add("changed", changed)
                    .Add("markers", markers));
            }
            groups.Add(JsonNode.Object().Add("title", $"G{g}").Add("spheres", spheres));
        }
        for (var v = 0; made < entries; v++, made++)
        {
            var markers = JsonNode.Array();
            for (var m = 0; m < 4 && made < entries - 1; m++, made++) markers.Add(Marker($"V{v}M{m}", changed));
            visits.Add(JsonNode.Object().Add("title", $"V{v}").Add("name", "Visite").Add("period", "1780").Add("description", "Une visite.")
                .Add("image", $"https://content.example.org/files/V{v}.png").Add("assetBundle", $"https://content.example.org/files/V{v}.glb")
                .Add("size", 4f).Add("changed", changed).Add("markers", markers));
        }
        return JsonNode.Object().Add("sphereGroups", groups).Add("visits", visits).ToJson();
    }

    private static JsonNode Marker(string name, int changed) => JsonNode.Object()
        .Add("title", name).Add("name", "Le portail").Add("description", "Un portail du XVIIIe siècle, refait en 1860 après l'incendie.")
        .Add("images", JsonNode.Array().Add($"https://content.example.org/files/{name}/0.jpg").Add($"https://content.example.org/files/{name}/1.jpg"))
        .Add("x", 1.25f).Add("y", -0.5f).Add("z", 9.75f).Add("size", 0.35f).Add("changed", changed);
}
