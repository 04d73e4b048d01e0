namespace Palimpsest.Tour;

/// <summary>What a pack generation wrote: where, how many files and bytes, and how long it took.</summary>
public sealed record SamplePackSummary(string Directory, int Files, long Bytes, TimeSpan Elapsed);
