using System.CommandLine;
using Palimpsest.ContentServer;

var packOption = new Option<DirectoryInfo>("--pack")
{
    Description = "Content pack folder (manifest.json and its files), or a symbolic link to one; a new manifest.json (written by rename), "
        + "a switched link (ln -sfn) or SIGHUP makes the server serve the pack anew without a restart",
    Required = true,
};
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
var accessLogOption = new Option<string?>("--access-log")
{
    Description = "Where one line per request goes, in the combined log format followed by the seconds taken: a file (appended to), "
        + "\"off\", or standard output (the default, also \"-\")",
};
var root = new RootCommand("Serves a Palimpsest content pack: GET /api/v1/dlcs/{platform}, /files/... and /healthz")
{
    packOption, urlsOption, publicUrlOption, allowedHostsOption, accessLogOption,
};
root.SetAction(async (result, cancel) =>
{
    var pack = result.GetValue(packOption)!;
    var allowed = result.GetValue(allowedHostsOption);
    RunningContentServer server;
    AccessLog? accessLog = null;
    try
    {
        accessLog = AccessLog.Open(result.GetValue(accessLogOption));
        server = await ContentServerHost.StartAsync(pack.FullName, result.GetValue(urlsOption)!, logRequests: true,
            publicUrl: result.GetValue(publicUrlOption), allowedHosts: allowed, accessLog: accessLog, reloadOnHangup: true);
    }
    catch (Exception e) when (e is ArgumentException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(e.Message);
        if (accessLog is not null) await accessLog.DisposeAsync();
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
