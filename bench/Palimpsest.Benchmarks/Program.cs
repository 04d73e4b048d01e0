using System.Globalization;
using Palimpsest.Benchmarks;
using Palimpsest.Platform.Desktop;
using Palimpsest.Platform.Rendering;

// Usage: spheres [FRAMES] | spheres-scene DATA_DIR [FRAMES] [ROUNDS] | decode | decode-group [ROUNDS] | demo FOLDER | layout [BENCHMARKDOTNET OPTIONS] | virtual-camera [BENCHMARKDOTNET OPTIONS] | visit DATA_DIR [FRAMES] | author-visit DATA_DIR [FRAMES] [ROUNDS].
// Run under xvfb-run where there is no desktop.
var command = args.Length > 0 ? args[0] : "spheres";
const int width = 1280, height = 720;
if (command is "spheres" or "spheres-scene" or "demo" or "visit" && !WindowHost.HasDisplay())
{
    Console.Error.WriteLine(WindowHost.NoDisplayMessage);
    return WindowHost.NoDisplayExitCode;
}

switch (command)
{
    case "upload-probe":
        UploadProbe.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5);
        return 0;
    case "spheres":
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var jpegs = Enumerable.Range(0, SphereScene.SphereCount).Select(i => PanoramaImages.CreateJpeg(i)).ToList();
        const int warmup = 60;
        // Alternate the two so that a drift of the machine's speed during the run falls on both alike.
        var ours = new List<double>();
        var bare = new List<double>();
        for (var round = 0; round < 2; round++)
        {
            ours.Add(OurSpheresRun.Run(jpegs, width, height, warmup, frames).MsPerFrame);
            bare.Add(BareSpheresRun.Run(jpegs, width, height, warmup, frames).MsPerFrame);
        }
        var oursMs = ours.Min();
        var bareMs = bare.Min();
        Console.WriteLine(FormattableString.Invariant($"Four concentric 4096 × 2048 textured spheres at {width} × {height}, {frames} frames after {warmup} of warm-up, best of 2 rounds:"));
        Console.WriteLine(FormattableString.Invariant($"  engine + window host: {oursMs:F2} ms/frame, {1000 / oursMs:F1} FPS (rounds: {string.Join(", ", ours.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(FormattableString.Invariant($"  bare Raylib-cs:       {bareMs:F2} ms/frame, {1000 / bareMs:F1} FPS (rounds: {string.Join(", ", bare.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(FormattableString.Invariant($"  ratio ours / bare:    {oursMs / bareMs:F3}"));
        return 0;
    }
    case "spheres-scene":
    {
        var dataDir = Path.GetFullPath(args.Length > 1 ? args[1] : "data");
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        var jpegs = SpheresSceneRun.GroupPanoramas(dataDir);
        const int warmup = 120;
        var ours = new List<double>();
        var bare = new List<double>();
        var sameView = new List<double>();
        var oursCpu = new List<double>();
        var bareCpu = new List<double>();
        var noUi = new List<double>();
        float[] alphas = [];
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5;
        for (var round = 0; round < rounds; round++)
        {
            var scene = SpheresSceneRun.Run(dataDir, width, height, warmup, frames);
            alphas = scene.Alphas;
            // The scene's spheres have 96 segments round (the tour's sphere template), so the yardstick draws as many: the four
            // blended over one another, and the view the scene shows (its spheres at their opacities, the invisible ones left out).
            var raylib = BareSpheresRun.Run(jpegs, width, height, warmup, frames, slices: 96, alphas: scene.Alphas);
            var allFour = BareSpheresRun.Run(jpegs, width, height, warmup, frames, slices: 96);
            noUi.Add(SpheresSceneRun.Run(dataDir, width, height, warmup, frames, withoutUi: true).MsPerFrame);
            ours.Add(scene.MsPerFrame);
            oursCpu.Add(scene.CpuMsPerFrame);
            sameView.Add(raylib.MsPerFrame);
            bareCpu.Add(raylib.CpuMsPerFrame);
            bare.Add(allFour.MsPerFrame);
        }
        static string Rounds(List<double> ms) => string.Join(", ", ms.Select(m => m.ToString("F2", CultureInfo.InvariantCulture)));
        static double MedianOf(IEnumerable<double> xs) { var o = xs.Order().ToList(); return o[o.Count / 2]; }
        Console.WriteLine(FormattableString.Invariant($"The Spheres scene of group A ({dataDir}) against bare Raylib-cs drawing its panoramas, {width} × {height}, {frames} frames after {warmup}, unpaced:"));
        Console.WriteLine(FormattableString.Invariant($"  Spheres scene:  best {ours.Min():F2} ms/frame (rounds: {Rounds(ours)}); its panoramas' opacities {string.Join(", ", alphas.Select(a => a.ToString("F2", CultureInfo.InvariantCulture)))}"));
        Console.WriteLine(FormattableString.Invariant($"  without its UI: best {noUi.Min():F2} ms/frame (rounds: {Rounds(noUi)})"));
        Console.WriteLine(FormattableString.Invariant($"  bare Raylib-cs, the same view: best {sameView.Min():F2} ms/frame (rounds: {Rounds(sameView)})"));
        Console.WriteLine(FormattableString.Invariant($"  bare Raylib-cs, all four at 0.4 – 1: best {bare.Min():F2} ms/frame (rounds: {Rounds(bare)})"));
        var ratios = ours.Zip(sameView, (o, b) => o / b).ToList();
        var cpuRatios = oursCpu.Zip(bareCpu, (o, b) => o / b).ToList();
        Console.WriteLine(FormattableString.Invariant($"  processor time per frame, medians: scene {MedianOf(oursCpu):F2} ms, bare (same view) {MedianOf(bareCpu):F2} ms; median of the round ratios {MedianOf(cpuRatios):F3}"));
        Console.WriteLine(FormattableString.Invariant($"  scene / bare, the same view: ratio of the bests {ours.Min() / sameView.Min():F3}; median of the round ratios {MedianOf(ratios):F3} (round by round: {string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(FormattableString.Invariant($"  scene / bare, all four: ratio of the bests {ours.Min() / bare.Min():F3}; median of the round ratios {MedianOf(ours.Zip(bare, (o, b) => o / b)):F3}"));
        return 0;
    }
    case "decode":
    {
        var jpeg = PanoramaImages.CreateJpeg(1);
        var (engine, skia, raylib) = DecodeBenchmark.Run(jpeg, 9);
        Console.WriteLine(FormattableString.Invariant($"Decoding a {PanoramaImages.Width} × {PanoramaImages.Height} JPEG ({jpeg.Length / 1024} KiB), median of 9 alternating rounds:"));
        Console.WriteLine(FormattableString.Invariant($"  engine's decoder (to RGBA, {(TurboJpeg.IsAvailable ? "libjpeg-turbo" : "SkiaSharp: no libturbojpeg")}): {engine:F1} ms"));
        Console.WriteLine(FormattableString.Invariant($"  SkiaSharp (to RGBA):                 {skia:F1} ms"));
        Console.WriteLine(FormattableString.Invariant($"  raylib LoadImageFromMemory (to RGB): {raylib:F1} ms"));
        Console.WriteLine(FormattableString.Invariant($"  SkiaSharp / engine:                  {skia / engine:F2}"));
        return 0;
    }
    case "visit":
    {
        var dataDir = Path.GetFullPath(args.Length > 1 ? args[1] : "data");
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        Console.WriteLine(FormattableString.Invariant($"The 1860 visit of the content in {dataDir}, opened from Home at {width} × {height}:"));
        var paced = VisitRun.Run(dataDir, width, height, 60, frames);
        Console.WriteLine(FormattableString.Invariant($"  See to the first drawn frame: {paced.SeeToFirstFrameMs:F0} ms (of which the fade-out {FadeMs} ms); load to first frame: {paced.LoadToFirstFrameMs:F0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  with a panel open, paced at 60: {paced.Fps:F1} FPS over {paced.Frames} frames"));
        var unpaced = VisitRun.Run(dataDir, width, height, 0, frames);
        Console.WriteLine(FormattableString.Invariant($"  with a panel open, unpaced:     {unpaced.Fps:F1} FPS over {unpaced.Frames} frames"));
        return 0;
    }
    case "author-visit":
    {
        var dataDir = Path.GetFullPath(args.Length > 1 ? args[1] : "data");
        var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        var rounds = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5;
        Console.WriteLine(FormattableString.Invariant($"Headless frames of the 1860 visit in {dataDir}, pointer on the model, visitor's run then author's, {rounds} rounds of {frames} frames:"));
        var ratios = new List<double>();
        for (var round = 1; round <= rounds; round++)
        {
            var visitor = AuthorOverlayRun.Run(dataDir, author: false, frames);
            var author = AuthorOverlayRun.Run(dataDir, author: true, frames);
            ratios.Add(author.FrameMs / visitor.FrameMs);
            Console.WriteLine(FormattableString.Invariant(
                $"  round {round}: visitor {visitor.FrameMs:F3} ms, author {author.FrameMs:F3} ms a frame, author / visitor {author.FrameMs / visitor.FrameMs:F2}; the point's look-up alone {author.LocateMs:F3} ms"));
        }
        Console.WriteLine(FormattableString.Invariant($"  author / visitor: {ratios.Min():F2} to {ratios.Max():F2}"));
        return 0;
    }
    case "decode-group":
    {
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-bench-group-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var paths = Enumerable.Range(0, SphereScene.SphereCount).Select(i =>
        {
            var path = Path.Combine(folder, $"sphere{i}.jpg");
            File.WriteAllBytes(path, PanoramaImages.CreateJpeg(i));
            return path;
        }).ToList();
        GroupDecodeRun.Run(paths, parallel: false);
        GroupDecodeRun.Run(paths, parallel: true);
        var sequential = new List<GroupDecodeRun.Result>();
        var parallel = new List<GroupDecodeRun.Result>();
        // alternating, so that a drift of the machine's speed falls on both alike
        for (var round = 0; round < rounds; round++)
        {
            sequential.Add(GroupDecodeRun.Run(paths, parallel: false));
            parallel.Add(GroupDecodeRun.Run(paths, parallel: true));
        }
        Directory.Delete(folder, recursive: true);
        Console.WriteLine(FormattableString.Invariant($"Four {PanoramaImages.Width} × {PanoramaImages.Height} JPEG files into textures, frames paced at 60 Hz, medians of {rounds} rounds ({Environment.ProcessorCount} cores):"));
        foreach (var (name, results) in new[] { ("one after the other on the main thread", sequential), ("batch on worker threads", parallel) })
            Console.WriteLine(FormattableString.Invariant(
                $"  {name,-40} wall {Median(results, r => r.WallMs),7:F1} ms   main thread {Median(results, r => r.MainThreadMs),7:F1} ms   longest frame {Median(results, r => r.LongestFrameMs),7:F1} ms"));
        return 0;
    }
    case "layout":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<UiLayoutBenchmark>(args: args[1..]);
        return 0;
    case "virtual-camera":
        BenchmarkDotNet.Running.BenchmarkRunner.Run<VirtualCameraBenchmark>(args: args[1..]);
        return 0;
    case "demo":
        return DemoScene.Run(Path.GetFullPath(args.Length > 1 ? args[1] : "demo-shots"), width, height);
    default:
        Console.Error.WriteLine($"Unknown command \"{command}\". Commands: spheres [FRAMES], spheres-scene DATA_DIR [FRAMES] [ROUNDS], decode, decode-group [ROUNDS], demo FOLDER, layout, virtual-camera, visit DATA_DIR [FRAMES]");
        return 2;
}

static double Median(List<GroupDecodeRun.Result> results, Func<GroupDecodeRun.Result, double> pick)
{
    var values = results.Select(pick).OrderBy(v => v).ToList();
    return values[values.Count / 2];
}

internal static partial class Program
{
    private const int FadeMs = (int)(Palimpsest.App.FadeBuilder.FadeSeconds * 1000);
}
