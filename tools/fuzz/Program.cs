using System.Text;
using Palimpsest.Fuzz.Targets;
using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Json;
using SharpFuzz;

// Usage: Palimpsest.Fuzz TARGET, under afl-fuzz (tools/fuzz/run.sh); Palimpsest.Fuzz TARGET FILE... runs inputs once each,
// outside afl, to replay a finding. Each target hands afl's input to one parser of outside input; the failures that parser
// is meant to report (its own exception, a problem text) are answers, anything else that escapes is a crash for afl to keep.
var targets = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
{
    ["json"] = bytes =>
    {
        JsonNode node;
        try { node = JsonNode.Parse(bytes); }
        catch (JsonParseException) { return; }
        // what the app writes (a local copy, the preferences) it reads again at the next start
        var written = node.ToJson();
        if (JsonNode.Parse(written).ToJson() != written) throw Scratch.Finding("a value written does not read back the same");
    },
    ["trace"] = bytes =>
    {
        try { _ = SensorTrace.Parse(Encoding.UTF8.GetString(bytes)).Sample(0.5); }
        catch (SensorTraceException) { }
    },
    ["gltf-shape"] = bytes => _ = GltfShape.Problem(bytes),
    ["script"] = bytes =>
    {
        try { _ = ScriptParser.Parse(Encoding.UTF8.GetString(bytes)); }
        catch (ScriptException) { }
    },
    ["manifest"] = ManifestTarget.Run,
    ["saved-record"] = SavedRecordTarget.Run,
    ["tour"] = TourTarget.Run,
    ["gltf"] = GltfReaderTarget.Run,
    ["picture"] = PictureTarget.Run,
    ["camera-frame"] = CameraFrameTarget.Run,
    ["content-server"] = ContentServerTarget.Run,
    ["pack-manifest"] = PackManifestTarget.Run,
    ["tiles"] = TileFileTarget.Run,
};
if (args.Length < 1 || !targets.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("Usage: Palimpsest.Fuzz " + string.Join("|", targets.Keys) + " [FILE...]");
    return 2;
}
if (args.Length > 1)
{
    foreach (var file in args[1..])
    {
        target(File.ReadAllBytes(file));
        Console.WriteLine("ok " + file);
    }
    return 0;
}
// afl keeps the input of a crash but not what was thrown; the script names a file for it (FUZZ_LOG)
var findings = Environment.GetEnvironmentVariable("FUZZ_LOG");
Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    try { target(copy.ToArray()); }
    catch (Exception e) when (findings is not null)
    {
        File.AppendAllText(findings, $"{DateTime.UtcNow:O} {e.GetType().Name}: {e.Message}\n{e.StackTrace}\n\n");
        throw;
    }
});
return 0;
