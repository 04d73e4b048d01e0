namespace Palimpsest.Platform.Tests;

/// <summary>Tests that change what the whole process shares (the console's writers, environment variables): they run
/// alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
