using Palimpsest.ContentBench;

// Content-service benchmarks, run by hand in Release: figures are printed, never asserted.
//   download [--pack DIR] [--width N] [--rounds N] [--flush]      the app's download phase against curl on the same server
//   window --app DLL [--app DLL2] [--pack DIR] [--rounds N] [--frame-logs DIR]   the window app's download phase (Xvfb, paced)
//                                                                  against curl; each app run's --frame-log goes to DIR
//   planner [--entries N]                                          the planner against System.Text.Json parsing alone
//   memory [--mb N]                                                peak memory while one large file streams to disk
var command = args.Length > 0 ? args[0] : "";
string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
int Number(string name, int fallback) => int.TryParse(Option(name), out var n) ? n : fallback;

switch (command)
{
    case "download":
        await DownloadBench.RunAsync(Option("--pack"), Number("--width", 4096), Number("--rounds", 5), flush: args.Contains("--flush"));
        return 0;
    case "window":
        var apps = args.Select((a, i) => (a, i)).Where(p => p.a == "--app" && p.i + 1 < args.Length).Select(p => Path.GetFullPath(args[p.i + 1])).ToList();
        await WindowDownloadBench.RunAsync(apps, Option("--pack"), Number("--width", 4096), Number("--rounds", 5), Option("--frame-logs"));
        return 0;
    case "planner":
        PlannerBench.Run(Number("--entries", 10_000));
        return 0;
    case "memory":
        await MemoryBench.RunAsync(Number("--mb", 200));
        return 0;
    default:
        Console.Error.WriteLine("usage: Palimpsest.ContentBench download|window|planner|memory [options]");
        return 2;
}
