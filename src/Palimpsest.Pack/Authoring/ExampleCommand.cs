using System.CommandLine;
using Palimpsest.Tour;

namespace Palimpsest.Pack.Authoring;

/// <summary>The "example" command line: the sample pack as an author's folder, to learn tour.json from.</summary>
public static class ExampleCommand
{
    public static Command Create()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = "The folder to write the author's files and tour.json into", Required = true };
        var sample = new Option<DirectoryInfo?>("--sample") { Description = "A sample pack made by \"sample\" already; by default one is generated" };
        var width = new Option<int>("--width") { Description = "Panorama width when generating the sample", DefaultValueFactory = _ => SamplePack.DefaultWidth };
        var command = new Command("example", "Write the sample pack as an author's folder with tour.json") { output, sample, width };
        command.SetAction(result =>
        {
            var outDir = result.GetValue(output)!.FullName;
            if (result.GetValue(sample) is { } given)
            {
                ExampleFolder.Write(given.FullName, outDir);
            }
            else
            {
                var generated = Path.Combine(Path.GetTempPath(), "palimpsest-sample-" + Guid.NewGuid().ToString("N"));
                try
                {
                    SamplePack.Generate(generated, result.GetValue(width));
                    ExampleFolder.Write(generated, outDir);
                }
                finally
                {
                    if (Directory.Exists(generated)) Directory.Delete(generated, recursive: true);
                }
            }
            Console.WriteLine($"Wrote the example tour to {outDir}; build it with: build {outDir} --out PACK");
            return 0;
        });
        return command;
    }
}
