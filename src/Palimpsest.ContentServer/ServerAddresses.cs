using Microsoft.AspNetCore.Http;
using Palimpsest.Tour.Paths;

namespace Palimpsest.ContentServer;

/// <summary>
/// The names the server answers to and the origin its links use, so that a forged Host header can neither put its
/// own address into a manifest nor reach a cache in front of the server.
/// </summary>
public static class ServerAddresses
{
    private static readonly string[] Loopback = ["localhost", "127.0.0.1", "[::1]"];

    /// <summary>The public URL as a link origin: absolute http or https, no query or fragment, ending in "/".</summary>
    public static string PublicOrigin(string publicUrl) => LinkOrigin.Of(publicUrl);

    /// <summary>The host names of the listening addresses (";"-separated, as Kestrel takes them); "localhost" also stands for its loopback addresses.</summary>
    /// <exception cref="ArgumentException">An address listens on every interface: which names are right cannot be known.</exception>
    public static IReadOnlyList<string> ListeningHosts(string urls)
    {
        var hosts = new List<string>();
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var host = BindingAddress.Parse(url).Host;
            if (host is "*" or "+" or "0.0.0.0" or "[::]")
                throw new ArgumentException($"{url} listens on every interface: give the names clients use with --allowed-hosts, or the address they reach with --public-url.");
            if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) hosts.AddRange(Loopback);
            else hosts.Add(host);
        }
        return hosts.Distinct(StringComparer.OrdinalIgnoreCase).ToList();
    }
}
