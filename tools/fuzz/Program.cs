using System.Text;
using Palimpsest.Platform.Assets;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Json;
using SharpFuzz;

// Usage: Palimpsest.Fuzz TARGET, under afl-fuzz (tools/fuzz/run.sh). Each target hands afl's input to one parser of outside
// input; the failures that parser is meant to report (its own exception, a problem text) are answers, anything else that
// escapes is a crash for afl to keep.
var targets = new Dictionary<string, Action<byte[]>>(StringComparer.Ordinal)
{
    ["json"] = bytes =>
    {
        try { _ = JsonNode.Parse(bytes).ToJson(); }
        catch (JsonParseException) { }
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
};
if (args.Length != 1 || !targets.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine("Usage: Palimpsest.Fuzz " + string.Join("|", targets.Keys));
    return 2;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    target(copy.ToArray());
});
return 0;
