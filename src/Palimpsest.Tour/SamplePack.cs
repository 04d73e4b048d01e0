using System.Diagnostics;
using System.Numerics;
using Palimpsest.Tour.Content;
using Palimpsest.Tour.Gltf;
using Palimpsest.Tour.Render;
using Palimpsest.Tour.Scene;

namespace Palimpsest.Tour;

/// <summary>
/// Generates the sample content pack: panoramas, marker pictures, visit cards and 3D packages of a fictional
/// market square in four periods, with the manifest that links them. The output depends only on the width:
/// every run writes the same bytes.
/// </summary>
public static class SamplePack
{
    public const int DefaultWidth = 4096;

    /// <summary>How many steps <see cref="Generate"/> reports: one a sphere, one a visit.</summary>
    public static int StepCount => Standpoint.All.Sum(s => s.Periods.Length) + VisitPlan.All.Length;

    /// <summary>
    /// Writes the pack into outDir (created if needed) and reports each step to progress, and to steps as (done, total).
    /// Pictures render on up to maxDegreeOfParallelism cores (−1: all) while the previous ones are encoded; the bytes written
    /// do not depend on it.
    /// </summary>
    public static SamplePackSummary Generate(string outDir, int width = DefaultWidth, Action<string>? progress = null,
        Action<int, int>? steps = null, int maxDegreeOfParallelism = -1, CancellationToken cancel = default)
    {
        if (width < 64 || width % 2 != 0) throw new ArgumentOutOfRangeException(nameof(width), width, "width must be even and at least 64");
        var clock = Stopwatch.StartNew();
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = maxDegreeOfParallelism, CancellationToken = cancel };
        var writer = new PackWriter(outDir);
        using var line = new EncodeLine(writer, depth: 4);
        int pictureWidth = Math.Clamp(width * 640 / DefaultWidth, 64, 640) & ~1;
        int pictureHeight = pictureWidth * 3 / 4;
        int cardWidth = Math.Clamp(width * 800 / DefaultWidth, 64, 800) & ~1;
        int cardHeight = cardWidth * 3 / 4;
        var tracers = new Dictionary<Period, Tracer>();
        Tracer TracerFor(Period p) => tracers.TryGetValue(p, out var t) ? t : tracers[p] = new Tracer(SquareBuilder.Build(p));
        Task<long> Jpeg(string path, Rgb image) => line.Write(path, () => ImageFiles.Jpeg(image), cancel);

        // Sizes are known only once the line has written the files, so the manifest's records are made at the end.
        var groups = new List<Func<ManifestGroup>>();
        int total = StepCount, done = 0;
        void Step(string what)
        {
            done++;
            progress?.Invoke($"{what} [{done}/{total}], {clock.Elapsed.TotalSeconds:F1} s");
            steps?.Invoke(done, total);
        }
        steps?.Invoke(0, total);
        foreach (var stand in Standpoint.All)
        {
            var spheres = new List<Func<ManifestSphere>>();
            foreach (var period in stand.Periods)
            {
                var tracer = TracerFor(period);
                string title = Standpoint.Title(period);
                string texture = $"spheres/{stand.Group}/{title}.jpg";
                var textureBytes = Jpeg(texture, Views.Panorama(tracer, stand.Eye, width, parallel));

                var markers = new List<Func<ManifestMarker>>();
                var chosen = MarkerChoice.Choose(tracer, stand, period);
                for (int k = 0; k < chosen.Count; k++)
                {
                    var landmark = chosen[k];
                    var (name, description) = LandmarkTexts.For(landmark.Key, period);
                    var images = new List<string>();
                    var sizes = new List<Task<long>>();
                    var views = PictureViews.For(tracer, stand.Eye, landmark, Seed(stand.Group, period, k));
                    for (int i = 0; i < views.Count; i++)
                    {
                        string path = $"spheres/{stand.Group}/{title}/markers/{k}/{i}.jpg";
                        var (eye, target, fov) = views[i];
                        sizes.Add(Jpeg(path, Views.Perspective(tracer, eye, target, fov, pictureWidth, pictureHeight, parallel: parallel)));
                        images.Add(path);
                    }
                    var dir = Vector3.Normalize(landmark.Focus - stand.Eye) * 4.5f;
                    markers.Add(() => new ManifestMarker(LandmarkTexts.Title(landmark.Key), name, description, images, dir, Megabytes(Sum(sizes))));
                }
                spheres.Add(() => new ManifestSphere(title, Standpoint.Label(period), texture, Megabytes(textureBytes.Result),
                    markers.Select(m => m()).ToList()));
                Step($"sphere {stand.Group} {Standpoint.Label(period)}: {markers.Count} markers");
            }
            groups.Add(() => new ManifestGroup(stand.Group, spheres.Select(s => s()).ToList()));
        }

        var visits = new List<Func<ManifestVisit>>();
        foreach (var plan in VisitPlan.All)
        {
            var tracer = TracerFor(plan.Period);
            var scene = tracer.Scene;
            var landmarks = plan.Landmarks.Select(k => scene.Find(k) ?? throw new InvalidOperationException($"{plan.Title}: no landmark {k} in {plan.Period}")).ToList();
            string card = $"visits/{plan.Title}/card.png";
            var cardImage = Views.Perspective(tracer, plan.CardEye, new Vector3(0, 4, 10), 50, cardWidth, cardHeight, 2, parallel);
            var cardBytes = line.Write(card, () => ImageFiles.Png(cardImage), cancel);
            string bundle = $"visits/{plan.Title}/{plan.Title}.glb";
            var model = VisitModelWriter.Write(plan.Title, scene, landmarks.Select(l => l.Focus).ToList());
            var bundleBytes = line.Write(bundle, () => model, cancel);

            var markers = new List<Func<ManifestMarker>>();
            var viewpoint = new Vector3(0, 1.7f, -14);
            for (int k = 0; k < landmarks.Count; k++)
            {
                var landmark = landmarks[k];
                var (name, description) = LandmarkTexts.For(landmark.Key, plan.Period);
                var images = new List<string>();
                var sizes = new List<Task<long>>();
                var views = PictureViews.For(tracer, viewpoint, landmark, Seed(plan.Title, plan.Period, k));
                for (int i = 0; i < views.Count; i++)
                {
                    string path = $"visits/{plan.Title}/markers/{k}/{i}.jpg";
                    var (eye, target, fov) = views[i];
                    sizes.Add(Jpeg(path, Views.Perspective(tracer, eye, target, fov, pictureWidth, pictureHeight, parallel: parallel)));
                    images.Add(path);
                }
                markers.Add(() => new ManifestMarker(LandmarkTexts.Title(landmark.Key), name, description, images, null, Megabytes(Sum(sizes))));
            }
            visits.Add(() => new ManifestVisit(plan.Title, plan.Name, VisitPlan.PeriodLabel(plan.Period), plan.Description, card, bundle,
                Megabytes(cardBytes.Result + bundleBytes.Result), markers.Select(m => m()).ToList()));
            Step($"visit {plan.Title} ({VisitPlan.PeriodLabel(plan.Period)}): {markers.Count} markers");
        }

        line.Finish();
        writer.Write("manifest.json", ManifestWriter.Write(groups.Select(g => g()).ToList(), visits.Select(v => v()).ToList()));
        progress?.Invoke($"manifest.json: {writer.Files} files, {writer.Bytes / 1e6:F1} MB in {clock.Elapsed.TotalSeconds:F1} s");
        return new SamplePackSummary(Path.GetFullPath(outDir), writer.Files, writer.Bytes, clock.Elapsed);
    }

    private static long Sum(List<Task<long>> sizes) => sizes.Sum(s => s.Result);

    /// <summary>Bytes as megabytes with three decimals (an exact half rounds to even).</summary>
    public static double Megabytes(long bytes) => Math.Round(bytes / 1_000_000.0, 3, MidpointRounding.ToEven);

    private static int Seed(string owner, Period period, int k) => (int)Noise.Hash(owner[0] * 131 + owner.Length, (int)period, k);
}
