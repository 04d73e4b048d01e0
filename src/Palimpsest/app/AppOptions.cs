namespace Palimpsest.App;

/// <summary>The settings of one run, from the command line, then PALIMPSEST_* variables, then defaults.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? CacheDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? UntilScene { get; init; }
    public string Scene { get; init; } = AppScenes.Start;
    public string? Script { get; init; }
    public IReadOnlyList<string> Grant { get; init; } = [];

    /// <summary>The largest content picture or package read, in megabytes of 1 048 576 bytes; null keeps the default (256).</summary>
    public double? FileLimitMegabytes { get; init; }

    /// <summary>The content server's base URL ending in "/api/"; null starts the embedded server.</summary>
    public string? Host { get; init; }
}
