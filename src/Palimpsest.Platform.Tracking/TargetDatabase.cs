namespace Palimpsest.Platform.Tracking;

/// <summary>The image targets the tracker looks for, each a picture reported under the name of the scene object it stands
/// for.</summary>
public sealed class TargetDatabase
{
    public TargetDatabase(IReadOnlyList<TargetPicture> targets) => Targets = targets;

    public IReadOnlyList<TargetPicture> Targets { get; }

    /// <summary>The targets whose picture file exists, in the order given.</summary>
    public static TargetDatabase Load(IEnumerable<TargetPicture> targets) =>
        new(targets.Where(t => File.Exists(t.Path)).ToList());
}

/// <summary>One target: the scene object's name, the picture file and its printed width in metres.</summary>
public sealed record TargetPicture(string Name, string Path, float PrintedWidth);
