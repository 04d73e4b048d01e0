using System.CommandLine;
using Palimpsest.ContentServer;

var packOption = new Option<DirectoryInfo>("--pack") { Description = "Content pack folder (manifest.json and its files)", Required = true };
var urlsOption = new Option<string>("--urls") { Description = "Address to listen on", DefaultValueFactory = _ => "http://127.0.0.1:5080" };
var root = new RootCommand("Serves a Palimpsest content pack: GET /api/v1/dlcs/{platform} and /files/...") { packOption, urlsOption };
root.SetAction(async (result, cancel) =>
{
    var pack = result.GetValue(packOption)!;
    await using var server = await ContentServerHost.StartAsync(pack.FullName, result.GetValue(urlsOption)!, logRequests: true);
    Console.WriteLine($"Serving {server.PackDirectory} at {server.BaseUrl}v1/dlcs/<platform>");
    await server.WaitForShutdownAsync(cancel);
    return 0;
});
return await root.Parse(args).InvokeAsync();
