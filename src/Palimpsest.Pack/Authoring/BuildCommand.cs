using System.CommandLine;

namespace Palimpsest.Pack.Authoring;

/// <summary>The "build" command line: an author's folder to a pack, with every problem listed and exit code 2 when any.</summary>
public static class BuildCommand
{
    public const int ProblemsExitCode = 2;

    public static Command Create()
    {
        var source = new Argument<DirectoryInfo>("SOURCE") { Description = "The author's folder, holding tour.json" };
        var output = new Option<DirectoryInfo>("--out") { Description = "The pack folder to write (an earlier pack there is updated)", Required = true };
        var previous = new Option<DirectoryInfo?>("--previous") { Description = "The pack whose \"changed\" values to continue; by default the one in --out" };
        var command = new Command("build", "Build a content pack from an author's folder") { source, output, previous };
        command.SetAction(result => Run(result.GetValue(source)!.FullName, result.GetValue(output)!.FullName, result.GetValue(previous)?.FullName,
            Console.Out, Console.Error));
        return command;
    }

    public static int Run(string source, string output, string? previous, TextWriter log, TextWriter errors)
    {
        BuildResult result;
        try
        {
            result = PackBuilder.Build(source, output, previous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The pack could not be written: {e.Message}");
            return 1;
        }
        catch (NetVips.VipsException e)
        {
            // a panorama that decoded in the checks but that libvips could not tile (a disk too full for its temporary file)
            errors.WriteLine($"A panorama could not be tiled: {e.Message.Trim()}");
            return 1;
        }
        if (!result.Built)
        {
            errors.WriteLine($"{result.Problems.Count} {(result.Problems.Count == 1 ? "problem" : "problems")}; nothing was written:");
            foreach (var problem in result.Problems) errors.WriteLine("  " + problem);
            return ProblemsExitCode;
        }
        foreach (var note in result.Notes) log.WriteLine("Note: " + note);
        log.WriteLine($"Built {output}: {result.Raised.Count} new or changed {(result.Raised.Count == 1 ? "entry" : "entries")}, " +
                      $"{result.FilesWritten} files written, {result.FilesRemoved} removed" +
                      (result.Tiled + result.TilesKept == 0 ? "" : $"; {result.Tiled} {(result.Tiled == 1 ? "panorama" : "panoramas")} tiled, " +
                          $"{result.TilesKept} kept from the previous pack"));
        return 0;
    }
}
