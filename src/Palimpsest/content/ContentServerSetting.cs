namespace Palimpsest.Content;

/// <summary>Where the content server is: the URL given with --host, or the embedded server the app starts without one.</summary>
public static class ContentServerSetting
{
    /// <summary>Used when neither --host nor the embedded server is there; requests then fail and the update panel says so.</summary>
    public const string DefaultHost = "http://127.0.0.1:5080/api/";

    /// <summary>Sets <see cref="APIWrapper.HOST"/> for this run.</summary>
    public static void Apply(string? host) =>
        APIWrapper.HOST = string.IsNullOrWhiteSpace(host) ? DefaultHost : host.EndsWith('/') ? host : host + "/";
}
