using System.CommandLine;

namespace Palimpsest.Pack.Publish;

/// <summary>The "publish" command line: a pack to a static tree for a web server, object store or CDN.</summary>
public static class PublishCommand
{
    public static Command Create()
    {
        var pack = new Argument<DirectoryInfo>("PACK") { Description = "The content pack folder (manifest.json and the files it links)" };
        var outOption = new Option<DirectoryInfo>("--out") { Description = "Folder of the static tree; a republish updates it in place", Required = true };
        var baseUrl = new Option<string>("--base-url")
        {
            Description = "The address the tree will be served at (for example https://cdn.example.org/tour/); download links start with it",
            Required = true,
        };
        var prune = new Option<bool>("--prune")
        {
            Description = "Remove the files no manifest links any more (a CDN may still hand out the previous answer for a while: prune on a later publish)",
        };
        var command = new Command("publish", "Write a content pack as a static tree: api/v1/dlcs/<platform> and files/") { pack, outOption, baseUrl, prune };
        command.SetAction(result =>
        {
            var output = result.InvocationConfiguration.Output;
            var error = result.InvocationConfiguration.Error;
            try
            {
                var summary = StaticTreePublisher.Publish(result.GetValue(pack)!.FullName, result.GetValue(outOption)!.FullName,
                    result.GetValue(baseUrl)!, result.GetValue(prune));
                output.WriteLine(Report(summary));
                return 0;
            }
            catch (PublishException e)
            {
                error.WriteLine(e.Message);
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"The tree could not be written: {e.Message}");
                return 1;
            }
        });
        return command;
    }

    private static string Report(PublishSummary s)
    {
        var answers = s.AnswersWritten ? "wrote the answers" : "the answers were already up to date";
        var left = s.Removed > 0 ? $"; removed {s.Removed} files no link names any more"
            : s.Kept > 0 ? $"; kept {s.Kept} files no link names any more (--prune removes them)" : "";
        return $"Published {s.Files} files to {s.Directory} ({s.Copied} copied, {s.BytesCopied / 1e6:F1} MB; {s.Files - s.Copied} unchanged), "
            + $"{answers}{left}. The app takes it with --host {s.BaseUrl}api/";
    }
}
