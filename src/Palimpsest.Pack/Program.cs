using System.CommandLine;
using Palimpsest.Pack;

var outOption = new Option<DirectoryInfo>("--out") { Description = "Folder to write the pack into", Required = true };
var widthOption = new Option<int>("--width") { Description = "Panorama width in pixels (height is half)", DefaultValueFactory = _ => SamplePack.DefaultWidth };
var sample = new Command("sample", "Generate the sample content pack (deterministic)") { outOption, widthOption };
sample.SetAction(result =>
{
    var dir = result.GetValue(outOption)!;
    var summary = SamplePack.Generate(dir.FullName, result.GetValue(widthOption), Console.WriteLine);
    Console.WriteLine($"Wrote {summary.Files} files ({summary.Bytes / 1e6:F1} MB) to {summary.Directory} in {summary.Elapsed.TotalSeconds:F1} s");
    return 0;
});
var root = new RootCommand("Builds Palimpsest content packs") { sample };
return root.Parse(args).Invoke();
