using Palimpsest.Platform.Storage;

namespace Palimpsest.Platform.Hosting;

/// <summary>What a host hands the engine at start-up.</summary>
public sealed class EngineOptions
{
    public required StoragePaths Paths { get; init; }
    public IClock Clock { get; init; } = new SystemClock();
    public PlatformKind Platform { get; init; } = ApplicationState.Current();
    public bool LogToConsole { get; init; } = true;
    public Web.WebOptions Web { get; init; } = Palimpsest.Platform.Web.WebOptions.Default;

    /// <summary>Whether every log line goes to the console, or only those for the user (the file gets them all).</summary>
    public bool ConsoleDetail { get; init; } = true;
}
