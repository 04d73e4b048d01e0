using Palimpsest.Platform.Hosting;

namespace Palimpsest.Content;

/// <summary>Where the content server is: the URL given with --host, or the embedded server the app starts without one.</summary>
public static class ContentServerSetting
{
    /// <summary>Used when neither --host nor an embedded server is available; requests then fail and the update panel says so.</summary>
    public const string DefaultHost = "http://127.0.0.1:5080/api/";

    /// <summary>Starts the embedded content server over the sample pack and returns its base URL ending in "/api/".</summary>
    /// <remarks>Set by the code that hosts the embedded server; while it is null a run without --host uses <see cref="DefaultHost"/>.</remarks>
    public static Func<Engine, string>? StartEmbeddedServer { get; set; }

    /// <summary>Sets <see cref="APIWrapper.HOST"/> for this run.</summary>
    public static void Apply(string? host, Engine engine)
    {
        if (!string.IsNullOrWhiteSpace(host))
        {
            APIWrapper.HOST = host.EndsWith('/') ? host : host + "/";
            return;
        }
        if (StartEmbeddedServer is { } start)
        {
            APIWrapper.HOST = start(engine);
            return;
        }
        APIWrapper.HOST = DefaultHost;
        engine.Log.Write("No content server was given with --host and none is embedded; asking " + DefaultHost);
    }
}
