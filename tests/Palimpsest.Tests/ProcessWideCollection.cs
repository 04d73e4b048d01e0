namespace Palimpsest.Tests;

/// <summary>Tests that change or read what the whole process shares (the console's writers, the current directory, its
/// threads): they run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
