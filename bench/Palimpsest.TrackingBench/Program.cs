using System.Globalization;
using Palimpsest.Pack.Targets;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Tests;
using Palimpsest.TrackingBench;

var command = args.Length > 0 ? args[0] : "all";
var folder = Directory.CreateTempSubdirectory("tracking-bench-").FullName;
TargetSet.Write(folder);
var database = TargetDatabase.Load(folder);
double Arg(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
switch (command)
{
    case "diagnose":
        Diagnose.Run(database, new TrackerSettings { Features = args.Contains("akaze") ? FeatureKind.Akaze : FeatureKind.Orb }, (int)Arg(1, 0),
            new SyntheticView(Arg(2, 0), Arg(3, 0), Arg(4, 0), Arg(5, 0.3), 0.05, -0.03),
            args.Length > 6 ? Enum.Parse<Spoiler>(args[6]) : Spoiler.None);
        break;
}
Directory.Delete(folder, true);
