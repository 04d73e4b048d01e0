using Palimpsest.Content;
using Palimpsest.Platform.Json;

namespace Palimpsest.Fuzz.Targets;

/// <summary>
/// The manifest answer and the saved local copy (the input's bytes before and after its first NUL; without one there is no
/// local copy), read and planned as the Start screen does, then the new local copy written and read back as the next start does.
/// </summary>
internal static class ManifestTarget
{
    public static void Run(byte[] bytes)
    {
        var split = Array.IndexOf(bytes, (byte)0);
        var answerBytes = split < 0 ? bytes : bytes[..split];
        JsonNode answer;
        try { answer = JsonNode.Parse(answerBytes); }
        catch (JsonParseException) { return; }
        if (!answer.IsObject) return;

        JsonNode? local = null;
        if (split >= 0)
        {
            try { local = JsonNode.Parse(bytes.AsSpan(split + 1)) is { IsObject: true } saved ? saved : null; }
            catch (JsonParseException) { }
        }

        var folder = Scratch.Fresh("content");
        var planner = new UpdatePlanner(folder, _ => { }, _ => { })
        {
            newDLCData = answer["data"][0],
            localDLCData = local,
        };
        planner.CreateDownloadList();

        var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
        foreach (var download in planner.downloadList)
        {
            var target = Path.GetFullPath(Path.Combine(folder, download.filePath));
            if (!target.StartsWith(root, StringComparison.Ordinal))
                throw Scratch.Finding($"a download goes outside the content folder: {download.filePath}");
        }
        if (!float.IsFinite(planner.downloadSize) || planner.downloadSize < 0)
            throw Scratch.Finding($"the offered size is {planner.downloadSize}");

        var written = planner.newDLCData.ToJson();
        try { _ = JsonNode.Parse(written); }
        catch (JsonParseException e) { throw Scratch.Finding("the local copy written does not read back: " + e.Message); }
    }
}
