using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Palimpsest.Tour.Paths;

namespace Palimpsest.Pack.Publish;

/// <summary>
/// Turns a content pack into a static tree that any web server, object store or CDN serves as it is: the answer document
/// of every platform under api/v1/dlcs/ with links made absolute under a base URL as the content server makes them, and
/// the linked files under files/.
/// </summary>
public static class StaticTreePublisher
{
    /// <summary>The platform names the app asks for.</summary>
    public static readonly IReadOnlyList<string> Platforms = ["android", "ios", "osx", "windows"];

    public const string AnswersFolder = "api/v1/dlcs";
    public const string FilesFolder = "files";

    private static readonly JsonSerializerOptions Output = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Checks the whole pack first and writes nothing when a link is refused; then copies the files whose bytes differ from
    /// the tree's, writes the answer documents last, and with <paramref name="prune"/> removes the files no link names.
    /// </summary>
    /// <exception cref="PublishException">The base URL, the folders or a link of the manifest cannot be published.</exception>
    public static PublishSummary Publish(string packDir, string outDir, string baseUrl, bool prune = false)
    {
        var origin = Origin(baseUrl);
        var pack = Path.GetFullPath(packDir);
        var realPack = RealPaths.Resolve(pack);
        if (realPack is null || !Directory.Exists(realPack)) throw new PublishException($"Content pack folder not found: {pack}");
        var tree = Path.GetFullPath(outDir);
        CheckApart(realPack, tree);

        var manifest = ReadManifest(realPack);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var slot in LinkSlot.Collect(manifest))
        {
            if (IsWebAddress(slot.Link)) continue;
            var (relative, source) = PackPath.Resolve(realPack, slot.Link, slot.Place);
            files[relative] = source;
            slot.Replace(ManifestLinks.Absolute(slot.Link, origin));
        }
        var answer = Encoding.UTF8.GetBytes(new JsonObject { ["data"] = new JsonArray(manifest) }.ToJsonString(Output));
        CheckPlaces(tree, files.Keys);

        TreeFiles.RemoveLeftovers(Path.Join(tree, FilesFolder));
        TreeFiles.RemoveLeftovers(Path.Join(tree, AnswersFolder));
        int copied = 0;
        long bytes = 0;
        foreach (var (relative, source) in files)
        {
            var target = Path.Join(tree, FilesFolder, relative);
            if (TreeFiles.SameContents(source, target)) continue;
            TreeFiles.CopyReplacing(source, target);
            copied++;
            bytes += new FileInfo(target).Length;
        }
        // Last, so that a client never gets an answer naming a file that is not there yet.
        var answersWritten = false;
        foreach (var platform in Platforms)
        {
            var target = Path.Join(tree, AnswersFolder, platform);
            if (TreeFiles.SameContents(answer, target)) continue;
            TreeFiles.WriteReplacing(target, answer);
            answersWritten = true;
        }
        var unlinked = Unlinked(Path.Join(tree, FilesFolder), files);
        int removed = 0, kept = unlinked.Count;
        if (prune)
        {
            Remove(Path.Join(tree, FilesFolder), unlinked);
            (removed, kept) = (kept, 0);
        }
        return new PublishSummary(tree, origin, files.Count, copied, bytes, answersWritten, removed, kept);
    }

    private static string Origin(string baseUrl)
    {
        try
        {
            return LinkOrigin.Of(baseUrl);
        }
        catch (ArgumentException)
        {
            throw new PublishException($"--base-url must be an absolute http or https address without query, fragment or user name, not \"{baseUrl}\".");
        }
    }

    /// <summary>Links the content server would pass on unchanged: they name another server's files, which stay there.</summary>
    private static bool IsWebAddress(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A tree inside the pack, or a pack inside the tree, would have the publish copy over or prune the pack's own files.</summary>
    private static void CheckApart(string realPack, string tree)
    {
        var realTree = RealPaths.Resolve(tree) ?? tree;
        if (RealPaths.IsInside(realTree, realPack) || RealPaths.IsInside(realPack, realTree))
            throw new PublishException($"The published tree {tree} and the pack {realPack} must be separate folders, neither inside the other.");
        if (File.Exists(realTree)) throw new PublishException($"--out names a file, not a folder: {tree}");
    }

    private static JsonObject ReadManifest(string realPack)
    {
        var path = Path.Join(realPack, PackFolder.ManifestFile);
        var real = RealPaths.Resolve(path);
        if (real is null || !RealPaths.IsInside(real, realPack) || !File.Exists(real))
            throw new PublishException($"The pack has no manifest.json: {path}");
        var bytes = File.ReadAllBytes(real);
        // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
        var json = bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        // the JSON reader checks a string's UTF-8 (and a key given twice) only when it is read, which the links' walk does unguarded
        if (!Utf8.IsValid(json)) throw new PublishException("manifest.json is not UTF-8 text.");
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject ?? throw new PublishException("manifest.json: the document is not a JSON object.");
        }
        catch (JsonException e)
        {
            throw new PublishException($"manifest.json is not valid JSON: {e.Message}");
        }
    }

    /// <summary>A file to publish where the tree has a folder, or under a name the tree has as a file, could not be written.</summary>
    private static void CheckPlaces(string tree, IEnumerable<string> relatives)
    {
        var places = relatives.Select(r => $"{FilesFolder}/{r}").Concat(Platforms.Select(p => $"{AnswersFolder}/{p}"));
        foreach (var relative in places)
        {
            var target = Path.Join(tree, relative);
            if (Directory.Exists(target)) throw new PublishException($"The published tree has a folder where {relative} goes: {target}");
            for (var folder = Path.GetDirectoryName(target); folder is not null && folder.Length > tree.Length; folder = Path.GetDirectoryName(folder))
            {
                if (File.Exists(folder)) throw new PublishException($"The published tree has a file where {relative} needs a folder: {folder}");
            }
        }
    }

    private static readonly EnumerationOptions Walk = new()
    {
        RecurseSubdirectories = true,
        // Hidden files are walked too: a publish that was cut short may have left a temporary copy.
        // Symbolic links were put there by someone else and are neither followed nor removed.
        AttributesToSkip = FileAttributes.ReparsePoint,
    };

    private static List<string> Unlinked(string filesRoot, SortedDictionary<string, string> linked)
    {
        if (!Directory.Exists(filesRoot)) return [];
        return Directory.EnumerateFiles(filesRoot, "*", Walk)
            .Where(f => !linked.ContainsKey(Path.GetRelativePath(filesRoot, f).Replace('\\', '/')))
            .ToList();
    }

    private static void Remove(string filesRoot, List<string> files)
    {
        foreach (var file in files) File.Delete(file);
        var folders = Directory.EnumerateDirectories(filesRoot, "*", Walk).OrderByDescending(d => d.Length).ToList();
        foreach (var folder in folders)
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
    }
}
