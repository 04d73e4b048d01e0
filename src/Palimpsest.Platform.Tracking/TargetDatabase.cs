namespace Palimpsest.Platform.Tracking;

/// <summary>The image targets the tracker looks for: one picture per sphere group, each standing for the scene object
/// "Cible Place X" where X is the group id taken from the picture's file name (A.png → "Cible Place A").</summary>
public sealed class TargetDatabase
{
    /// <summary>The printed width of a target, in metres, when nothing else is known: an A4 page's printable width.</summary>
    public const float DefaultPrintedWidth = 0.19f;

    public TargetDatabase(IReadOnlyList<TargetPicture> targets) => Targets = targets;

    public IReadOnlyList<TargetPicture> Targets { get; }

    /// <summary>The scene object name that stands for the target of a sphere group.</summary>
    public static string SceneObjectName(string groupId) => "Cible Place " + groupId;

    /// <summary>Reads the pictures A.png to F.png of a folder (those present), in that order.</summary>
    public static TargetDatabase Load(string folder)
    {
        var targets = new List<TargetPicture>();
        foreach (var id in new[] { "A", "B", "C", "D", "E", "F" })
        {
            var path = Path.Combine(folder, id + ".png");
            if (File.Exists(path)) targets.Add(new TargetPicture(SceneObjectName(id), path, DefaultPrintedWidth));
        }
        return new TargetDatabase(targets);
    }
}

/// <summary>One target: the scene object's name, the picture file and its printed width in metres.</summary>
public sealed record TargetPicture(string Name, string Path, float PrintedWidth);
