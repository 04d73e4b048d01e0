using Microsoft.Net.Http.Headers;
using Palimpsest.ContentServer;

namespace Palimpsest.Fuzz.Targets;

/// <summary>The input as a pack's "manifest.json", loaded by the content server's reloader (unwatched), then its answer
/// made for one origin in every encoding; a manifest it refuses is a snapshot without one, answered with its problem.</summary>
internal static class PackManifestTarget
{
    private static readonly ContentHashes Hashes = new();
    private static readonly IList<StringWithQualityHeaderValue> Encodings = StringWithQualityHeaderValue.ParseList(["gzip, br;q=0.5"]);

    public static void Run(byte[] bytes)
    {
        var pack = Path.GetDirectoryName(Scratch.File("pack", ContentServerHost.ManifestFile, bytes))!;
        using var reloader = new PackReloader(pack, (_, _) => { }, Hashes, watch: false);
        var snapshot = reloader.State.Current;
        if (!snapshot.HasManifest) return;
        var answer = snapshot.Answer("http://127.0.0.1:5080/");
        _ = answer.For(Encodings);
    }
}
