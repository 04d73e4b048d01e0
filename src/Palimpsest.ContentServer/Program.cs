using System.CommandLine;
using Palimpsest.ContentServer;

var packOption = new Option<DirectoryInfo>("--pack") { Description = "Content pack folder (manifest.json and its files)", Required = true };
var urlsOption = new Option<string>("--urls") { Description = "Address to listen on", DefaultValueFactory = _ => "http://127.0.0.1:5080" };
var publicUrlOption = new Option<string?>("--public-url")
{
    Description = "The address clients reach the server at (for example https://tour.example.org/); download links start with it and the Host header is not consulted",
};
var allowedHostsOption = new Option<string[]>("--allowed-hosts")
{
    Description = "Host names the server answers to, comma-separated; any other Host gets 400 (default: the hosts of --urls, or any with --public-url)",
    CustomParser = r => r.Tokens.SelectMany(t => t.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToArray(),
};
var root = new RootCommand("Serves a Palimpsest content pack: GET /api/v1/dlcs/{platform} and /files/...") { packOption, urlsOption, publicUrlOption, allowedHostsOption };
root.SetAction(async (result, cancel) =>
{
    var pack = result.GetValue(packOption)!;
    var allowed = result.GetValue(allowedHostsOption);
    RunningContentServer server;
    try
    {
        server = await ContentServerHost.StartAsync(pack.FullName, result.GetValue(urlsOption)!, logRequests: true,
            publicUrl: result.GetValue(publicUrlOption), allowedHosts: allowed);
    }
    catch (Exception e) when (e is ArgumentException or DirectoryNotFoundException or IOException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    await using (server)
    {
        Console.WriteLine($"Serving {server.PackDirectory} at {server.PublicOrigin ?? server.Origin}api/v1/dlcs/<platform>");
        await server.WaitForShutdownAsync(cancel);
    }
    return 0;
});
return await root.Parse(args).InvokeAsync();
