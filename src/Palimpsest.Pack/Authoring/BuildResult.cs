namespace Palimpsest.Pack.Authoring;

/// <summary>What a build did: the problems that stopped it (nothing was written then), or the files it wrote and removed,
/// the entries whose revision rose, notes worth the author's attention, and how many panoramas were tiled anew or kept the
/// tiles of the previous pack (whose source they were made from is the same).</summary>
public sealed record BuildResult(IReadOnlyList<BuildProblem> Problems, IReadOnlyList<string> Notes, int FilesWritten, int FilesRemoved,
    IReadOnlyList<string> Raised, int Tiled = 0, int TilesKept = 0)
{
    public bool Built => Problems.Count == 0;

    public static BuildResult Refused(IReadOnlyList<BuildProblem> problems) => new(problems, [], 0, 0, []);
}
