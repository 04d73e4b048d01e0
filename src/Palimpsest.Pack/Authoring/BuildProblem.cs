namespace Palimpsest.Pack.Authoring;

/// <summary>One thing wrong with an author's folder: where in tour.json (a JSON pointer, "" for the whole file), which file
/// it is about, and what is wrong, in words an author acts on.</summary>
public sealed record BuildProblem(string Pointer, string File, string Message)
{
    public override string ToString() => $"{File} ({(Pointer.Length == 0 ? "/" : Pointer)}): {Message}";
}
