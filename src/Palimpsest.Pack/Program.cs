using System.CommandLine;
using Palimpsest.Tour;

// before libvips' worker threads make their arenas
Palimpsest.Pack.Tiles.MallocArenas.Limit();

var outOption = new Option<DirectoryInfo>("--out") { Description = "Folder to write the pack into", Required = true };
var widthOption = new Option<int>("--width") { Description = "Panorama width in pixels (height is half)", DefaultValueFactory = _ => SamplePack.DefaultWidth };
var coresOption = new Option<int>("--cores") { Description = "Cores the renderer may use (-1: all); the output does not depend on it", DefaultValueFactory = _ => -1 };
var sample = new Command("sample", "Generate the sample content pack (deterministic)") { outOption, widthOption, coresOption };
sample.SetAction(result =>
{
    var dir = result.GetValue(outOption)!;
    var summary = SamplePack.Generate(dir.FullName, result.GetValue(widthOption), Console.WriteLine,
        maxDegreeOfParallelism: result.GetValue(coresOption));
    Console.WriteLine($"Wrote {summary.Files} files ({summary.Bytes / 1e6:F1} MB) to {summary.Directory} in {summary.Elapsed.TotalSeconds:F1} s");
    return 0;
});
var targetsOut = new Option<DirectoryInfo>("--out") { Description = "Folder to write the target pictures and their PDF into", Required = true };
var targets = new Command("targets", "Generate the six image targets A.png to F.png and targets.pdf (deterministic)") { targetsOut };
targets.SetAction(result =>
{
    var dir = result.GetValue(targetsOut)!;
    Palimpsest.Pack.Targets.TargetSet.Write(dir.FullName);
    Console.WriteLine($"Wrote {Palimpsest.Pack.Targets.TargetSet.GroupIds.Count} target pictures and targets.pdf to {dir.FullName}");
    return 0;
});
var root = new RootCommand("Builds Palimpsest content packs") { sample, targets };
root.Subcommands.Add(Palimpsest.Pack.Publish.PublishCommand.Create());
root.Subcommands.Add(Palimpsest.Pack.Authoring.BuildCommand.Create());
root.Subcommands.Add(Palimpsest.Pack.Authoring.ExampleCommand.Create());
return root.Parse(args).Invoke();
