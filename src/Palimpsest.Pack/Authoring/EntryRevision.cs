using System.Text.Json.Nodes;

namespace Palimpsest.Pack.Authoring;

/// <summary>Decides one manifest entry's "changed" from the entry the app pairs it with (the previous pack's entry at the same
/// position): 1 for a new entry, the old value when its files and the app's folder for them are the same, else one more.
/// A revision whose paths in the output folder already hold other bytes is passed over, so a path's bytes never change.</summary>
public sealed class EntryRevision(string outDir)
{
    /// <param name="previous">The paired entry of the previous pack, or null.</param>
    /// <param name="previousLinks">That entry's file links, in the order of <paramref name="files"/>.</param>
    /// <param name="sameFolder">Whether the app keeps the files in the same folder as for the previous entry (its titles
    /// at the same positions are the same); when not, the app must fetch them again.</param>
    /// <param name="pathsAt">The pack paths of the files at a revision.</param>
    public (int Revision, bool Raised) Decide(PreviousPack pack, JsonNode? previous, IReadOnlyList<JsonNode?> previousLinks, bool sameFolder,
        IReadOnlyList<SourceFile> files, Func<int, IReadOnlyList<string>> pathsAt)
    {
        int revision;
        bool raised;
        if (previous is null)
        {
            revision = 1;
            raised = true;
        }
        else
        {
            var old = PreviousPack.Revision(previous);
            var same = sameFolder && previousLinks.Count == files.Count
                && files.Select((f, i) => pack.HashOf(previousLinks[i]) == f.Hash).All(x => x);
            revision = same ? Math.Max(old, 0) : Math.Max(old + 1, 1);
            raised = revision > old;
        }
        while (Taken(pathsAt(revision), files))
        {
            revision++;
            raised = true;
        }
        return (revision, raised);
    }

    // Whether any of the paths holds bytes other than its file's.
    private bool Taken(IReadOnlyList<string> paths, IReadOnlyList<SourceFile> files)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            var path = Path.Combine(outDir, paths[i]);
            var info = new FileInfo(path);
            if (!info.Exists) continue;
            if (info.Length != files[i].Length || ContentHash.OfFile(path) != files[i].Hash) return true;
        }
        return false;
    }
}
