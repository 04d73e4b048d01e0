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
}
