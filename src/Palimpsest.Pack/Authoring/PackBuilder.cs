using System.Text.Json.Nodes;
using Palimpsest.Tour.Content;

namespace Palimpsest.Pack.Authoring;

/// <summary>Builds a content pack from an author's folder: checks everything first and writes nothing when anything is
/// wrong; then writes each entry's files under its revision folder, the manifest last (so a reader never sees a manifest
/// naming a file not yet written), and removes the files that neither the new nor the replaced manifest names.</summary>
public static class PackBuilder
{
    /// <param name="previousDir">The pack whose "changed" values this build continues; null for the output folder's own.</param>
    public static BuildResult Build(string sourceDir, string outDir, string? previousDir = null)
    {
        sourceDir = Path.GetFullPath(sourceDir);
        outDir = Path.GetFullPath(outDir);
        var (tour, problems) = TourFile.Read(sourceDir);
        var all = new List<BuildProblem>(problems);
        all.AddRange(OutputFolder.Problems(sourceDir, outDir));
        var (replaced, replacedProblem) = PreviousPack.Read(outDir);
        if (replacedProblem is not null) all.Add(new BuildProblem("", "--out", replacedProblem));
        var previous = replaced;
        if (previousDir is not null && Path.GetFullPath(previousDir) != outDir)
        {
            string? previousProblem;
            (previous, previousProblem) = PreviousPack.Read(previousDir);
            if (previousProblem is not null) all.Add(new BuildProblem("", "--previous", previousProblem));
            else if (!previous.Exists) all.Add(new BuildProblem("", "--previous", $"there is no {PackLayout.ManifestFile} in {Path.GetFullPath(previousDir)}"));
        }
        if (tour is null) return BuildResult.Refused(all);
        var (fileProblems, files) = TourChecks.Run(sourceDir, tour);
        all.AddRange(fileProblems);
        if (all.Count > 0) return BuildResult.Refused(all.OrderBy(p => p.Pointer, PointerOrder.Instance).ToList());

        using var tiled = TiledSpheres.Make(tour, files, previous);
        var plan = new PackPlan(previous, new EntryRevision(outDir), tiled.Files);
        var (groups, visits) = plan.Make(tour);
        var manifest = ManifestWriter.Write(groups, visits);

        var placed = new List<string>();
        try
        {
            foreach (var copy in plan.Copies)
            {
                // listed before it is written, so that a write cut short is taken back with its folders too
                placed.Add(copy.Path);
                if (!OutputFolder.Place(outDir, copy.Path, copy.File)) placed.RemoveAt(placed.Count - 1);
            }
            OutputFolder.Replace(Path.Combine(outDir, PackLayout.ManifestFile), manifest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no manifest names them yet: a build that could not finish (a full disk) leaves the earlier pack as it was
            OutputFolder.Remove(outDir, placed);
            throw;
        }
        var written = placed.Count;
        var keep = new HashSet<string>(plan.Copies.Select(c => c.Path), StringComparer.Ordinal);
        keep.UnionWith(replaced.Files());
        var removed = OutputFolder.RemoveAllBut(outDir, keep);

        var notes = new List<string>();
        if (previous.Exists && plan.Raised.Count == 0 && previous.Bytes is { } before && !before.AsSpan().SequenceEqual(manifest))
            notes.Add("The manifest changed but no entry's files did, so no \"changed\" rose: a device that has the previous pack " +
                      "keeps its copy of the manifest (its texts, directions and entries) until an update downloads a file.");
        return new BuildResult([], notes, written, removed, plan.Raised, tiled.Count.Made, tiled.Count.Kept);
    }
}
