namespace Palimpsest.Pack.Authoring;

/// <summary>What a build did: the problems that stopped it (nothing was written then), or the files it wrote and removed,
/// the entries whose revision rose, and notes worth the author's attention.</summary>
public sealed record BuildResult(IReadOnlyList<BuildProblem> Problems, IReadOnlyList<string> Notes, int FilesWritten, int FilesRemoved,
    IReadOnlyList<string> Raised)
{
    public bool Built => Problems.Count == 0;

    public static BuildResult Refused(IReadOnlyList<BuildProblem> problems) => new(problems, [], 0, 0, []);
}
