using System.Text.Json;
using Json.Schema;

namespace Palimpsest.Pack.Authoring;

/// <summary>The JSON Schema of tour.json, kept beside this class as tour.schema.json and built into the program, so that the
/// file editors read and the rules the builder applies are one.</summary>
public static class TourSchema
{
    /// <summary>The schema's text, as committed.</summary>
    public static string Text { get; } = ReadText();

    private static readonly Lazy<JsonSchema> Schema = new(() => JsonSchema.FromText(Text, new BuildOptions { SchemaRegistry = new SchemaRegistry() }));

    /// <summary>Every place where the document breaks the schema, each once, in document order.</summary>
    public static IReadOnlyList<BuildProblem> Check(JsonElement document)
    {
        var results = Schema.Value.Evaluate(document, new EvaluationOptions { OutputFormat = OutputFormat.List });
        if (results.IsValid) return [];
        var problems = new List<BuildProblem>();
        foreach (var detail in results.Details ?? [])
        {
            if (detail.IsValid || detail.Errors is null) continue;
            var at = detail.InstanceLocation.ToString();
            foreach (var (keyword, message) in detail.Errors)
            {
                // The group id's letters are listed for editors; TourChecks says the same in plainer words.
                if (keyword == "enum" && at.EndsWith("/id", StringComparison.Ordinal)) continue;
                problems.Add(new BuildProblem(at, TourFile.Name, Plain(keyword, detail.EvaluationPath.ToString(), at, message)));
            }
        }
        return problems.Distinct().ToList();
    }

    // A key that the format does not know fails against "false", which the library words for schema writers.
    private static string Plain(string keyword, string evaluationPath, string at, string message) =>
        keyword.Length == 0 && evaluationPath.EndsWith("/additionalProperties", StringComparison.Ordinal)
            ? $"the key \"{at[(at.LastIndexOf('/') + 1)..].Replace("~1", "/").Replace("~0", "~")}\" is not part of tour.json (misspelt?)"
            : message;

    private static string ReadText()
    {
        using var stream = typeof(TourSchema).Assembly.GetManifestResourceStream("Palimpsest.Pack.Authoring.tour.schema.json")
            ?? throw new InvalidOperationException("tour.schema.json is not built into the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
