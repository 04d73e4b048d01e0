using Palimpsest.ContentBench;

// Content-service benchmarks, run by hand in Release: figures are printed, never asserted.
//   download [--pack DIR] [--width N] [--rounds N] [--flush]      the app's download phase against curl on the same server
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
    case "planner":
        PlannerBench.Run(Number("--entries", 10_000));
        return 0;
    case "memory":
        await MemoryBench.RunAsync(Number("--mb", 200));
        return 0;
    default:
        Console.Error.WriteLine("usage: Palimpsest.ContentBench download|planner|memory [options]");
        return 2;
}
