using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Palimpsest.Tour.Paths;

namespace Palimpsest.ContentServer;

/// <summary>
/// One published state of the pack, never changed once made: its real folder, its parsed manifest and that manifest's
/// SHA-256, so that a request sees one pack from its start to its end however often the pack is republished meanwhile.
/// </summary>
public sealed class PackSnapshot
{
    /// <summary>Answers for this many link origins are kept; others are made at each request.</summary>
    public const int KeptOrigins = 32;

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly JsonObject? manifest;
    private readonly ConcurrentDictionary<string, RenderedManifest> answers = new(StringComparer.Ordinal);

    private PackSnapshot(string realRoot, JsonObject? manifest, string? manifestHash, string? problem, DateTimeOffset loaded)
    {
        RealRoot = realRoot;
        Files = new PackFileProvider(realRoot);
        this.manifest = manifest;
        ManifestHash = manifestHash;
        Problem = problem;
        LoadedAt = loaded;
        Links = manifest is null ? [] : ManifestLinks.Relative(manifest).Distinct(StringComparer.Ordinal).ToList();
    }

    public static PackSnapshot Loaded(string realRoot, JsonObject manifest, string manifestHash, DateTimeOffset loaded) =>
        new(realRoot, manifest, manifestHash, null, loaded);

    /// <summary>A pack whose manifest cannot be served; <paramref name="problem"/> is the answer's text.</summary>
    public static PackSnapshot Without(string realRoot, string problem, DateTimeOffset loaded) => new(realRoot, null, null, problem, loaded);

    public string RealRoot { get; }
    public PackFileProvider Files { get; }
    public bool HasManifest => manifest is not null;

    /// <summary>Lowercase hex SHA-256 of manifest.json as read, the value sha256sum prints for the file.</summary>
    public string? ManifestHash { get; }

    /// <summary>Why there is no manifest to serve, when there is none.</summary>
    public string? Problem { get; }

    public DateTimeOffset LoadedAt { get; }

    /// <summary>The pack-relative links of the manifest, each once.</summary>
    public IReadOnlyList<string> Links { get; }

    /// <summary>The answer {"data":[manifest]} with links under <paramref name="origin"/>, made once per origin.</summary>
    public RenderedManifest Answer(string origin)
    {
        if (answers.TryGetValue(origin, out var kept)) return kept;
        var made = new RenderedManifest(Render(origin));
        // Host names that match a wildcard or carry any port are many: keep a bounded few.
        if (answers.Count < KeptOrigins) made = answers.GetOrAdd(origin, made);
        return made;
    }

    private byte[] Render(string origin)
    {
        var manifest = this.manifest!.DeepClone();
        ManifestLinks.MakeAbsolute(manifest, origin);
        var body = new JsonObject { ["data"] = new JsonArray(manifest) };
        return Encoding.UTF8.GetBytes(body.ToJsonString(Output));
    }
}
