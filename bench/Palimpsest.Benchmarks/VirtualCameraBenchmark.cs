using BenchmarkDotNet.Attributes;
using OpenCvSharp;
using Palimpsest.App;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Benchmarks;

/// <summary>What one frame of the virtual square costs the tracker's worker: a still view (posters, blur and grain over a
/// background already mapped) and a view turned every frame (the background mapped again), at the two tracked sizes.</summary>
[MemoryDiagnoser]
public class VirtualCameraBenchmark
{
    private string folder = "";
    private VirtualSquare square = null!;
    private VirtualCamera camera = null!;
    private readonly Mat frame = new();
    private long number;

    [Params("640x480", "1280x720")]
    public string Size { get; set; } = "640x480";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("bench-posters-").FullName;
        var random = new Random(1);
        foreach (var id in new[] { "A", "B", "C", "D", "E", "F" })
        {
            using var picture = new Mat(768, 1024, MatType.CV_8UC3, Scalar.All(230));
            for (var i = 0; i < 60; i++)
                Cv2.Circle(picture, new Point(random.Next(1024), random.Next(768)), random.Next(30, 110),
                    new Scalar(random.Next(256), random.Next(256), random.Next(256)), -1);
            Cv2.ImWrite(Path.Combine(folder, id + ".png"), picture);
        }
        var size = Size.Split('x').Select(int.Parse).ToArray();
        square = ArCameraSetup.Square(folder);
        camera = new VirtualCamera(square, size[0], size[1]);
        _ = SquarePanorama.Default;
    }

    [Benchmark(Baseline = true)]
    public void StillView() => camera.Render(frame, square.Facing("C"), number++);

    [Benchmark]
    public void TurningView() => camera.Render(frame, square.Facing("C") with { Yaw = 90 + number % 20 * 0.1f }, number++);

    [GlobalCleanup]
    public void Cleanup()
    {
        camera.Dispose();
        frame.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
