using System.Diagnostics;
using System.Numerics;
using Palimpsest.Pack.Content;
using Palimpsest.Pack.Gltf;
using Palimpsest.Pack.Render;
using Palimpsest.Pack.Scene;

namespace Palimpsest.Pack;

/// <summary>
/// Generates the sample content pack: panoramas, marker pictures, visit cards and 3D packages of a fictional
/// market square in four periods, with the manifest that links them. The output depends only on the width:
/// every run writes the same bytes.
/// </summary>
public static class SamplePack
{
    public const int DefaultWidth = 4096;

    /// <summary>Writes the pack into outDir (created if needed) and reports each step to progress.</summary>
    public static SamplePackSummary Generate(string outDir, int width = DefaultWidth, Action<string>? progress = null)
    {
        if (width < 64 || width % 2 != 0) throw new ArgumentOutOfRangeException(nameof(width), width, "width must be even and at least 64");
        var clock = Stopwatch.StartNew();
        var writer = new PackWriter(outDir);
        int pictureWidth = Math.Clamp(width * 640 / DefaultWidth, 64, 640) & ~1;
        int pictureHeight = pictureWidth * 3 / 4;
        int cardWidth = Math.Clamp(width * 800 / DefaultWidth, 64, 800) & ~1;
        int cardHeight = cardWidth * 3 / 4;
        var tracers = new Dictionary<Period, Tracer>();
        Tracer TracerFor(Period p) => tracers.TryGetValue(p, out var t) ? t : tracers[p] = new Tracer(SquareBuilder.Build(p));

        var groups = new List<ManifestGroup>();
        int total = Standpoint.All.Sum(s => s.Periods.Length), done = 0;
        foreach (var stand in Standpoint.All)
        {
            var spheres = new List<ManifestSphere>();
            foreach (var period in stand.Periods)
            {
                var tracer = TracerFor(period);
                string title = Standpoint.Title(period);
                string texture = $"spheres/{stand.Group}/{title}.jpg";
                long textureBytes = writer.Write(texture, ImageFiles.Jpeg(Views.Panorama(tracer, stand.Eye, width)));

                var markers = new List<ManifestMarker>();
                var chosen = MarkerChoice.Choose(tracer, stand, period);
                for (int k = 0; k < chosen.Count; k++)
                {
                    var landmark = chosen[k];
                    var (name, description) = LandmarkTexts.For(landmark.Key, period);
                    var images = new List<string>();
                    long bytes = 0;
                    var views = PictureViews.For(tracer, stand.Eye, landmark, Seed(stand.Group, period, k));
                    for (int i = 0; i < views.Count; i++)
                    {
                        string path = $"spheres/{stand.Group}/{title}/markers/{k}/{i}.jpg";
                        var (eye, target, fov) = views[i];
                        bytes += writer.Write(path, ImageFiles.Jpeg(Views.Perspective(tracer, eye, target, fov, pictureWidth, pictureHeight)));
                        images.Add(path);
                    }
                    var dir = Vector3.Normalize(landmark.Focus - stand.Eye) * 4.5f;
                    markers.Add(new ManifestMarker(LandmarkTexts.Title(landmark.Key), name, description, images, dir, Megabytes(bytes)));
                }
                spheres.Add(new ManifestSphere(title, Standpoint.Label(period), texture, Megabytes(textureBytes), markers));
                done++;
                progress?.Invoke($"sphere {stand.Group} {Standpoint.Label(period)} [{done}/{total}]: {markers.Count} markers, {clock.Elapsed.TotalSeconds:F1} s");
            }
            groups.Add(new ManifestGroup(stand.Group, spheres));
        }

        var visits = new List<ManifestVisit>();
        foreach (var plan in VisitPlan.All)
        {
            var tracer = TracerFor(plan.Period);
            var scene = tracer.Scene;
            var landmarks = plan.Landmarks.Select(k => scene.Find(k) ?? throw new InvalidOperationException($"{plan.Title}: no landmark {k} in {plan.Period}")).ToList();
            string card = $"visits/{plan.Title}/card.png";
            long bytes = writer.Write(card, ImageFiles.Png(Views.Perspective(tracer, plan.CardEye, new Vector3(0, 4, 10), 50, cardWidth, cardHeight, 2)));
            string bundle = $"visits/{plan.Title}/{plan.Title}.glb";
            bytes += writer.Write(bundle, VisitModelWriter.Write(plan.Title, scene, landmarks.Select(l => l.Focus).ToList()));

            var markers = new List<ManifestMarker>();
            var viewpoint = new Vector3(0, 1.7f, -14);
            for (int k = 0; k < landmarks.Count; k++)
            {
                var landmark = landmarks[k];
                var (name, description) = LandmarkTexts.For(landmark.Key, plan.Period);
                var images = new List<string>();
                long markerBytes = 0;
                var views = PictureViews.For(tracer, viewpoint, landmark, Seed(plan.Title, plan.Period, k));
                for (int i = 0; i < views.Count; i++)
                {
                    string path = $"visits/{plan.Title}/markers/{k}/{i}.jpg";
                    var (eye, target, fov) = views[i];
                    markerBytes += writer.Write(path, ImageFiles.Jpeg(Views.Perspective(tracer, eye, target, fov, pictureWidth, pictureHeight)));
                    images.Add(path);
                }
                markers.Add(new ManifestMarker(LandmarkTexts.Title(landmark.Key), name, description, images, null, Megabytes(markerBytes)));
            }
            visits.Add(new ManifestVisit(plan.Title, plan.Name, VisitPlan.PeriodLabel(plan.Period), plan.Description, card, bundle, Megabytes(bytes), markers));
            progress?.Invoke($"visit {plan.Title} ({VisitPlan.PeriodLabel(plan.Period)}): {markers.Count} markers, {clock.Elapsed.TotalSeconds:F1} s");
        }

        writer.Write("manifest.json", ManifestWriter.Write(groups, visits));
        progress?.Invoke($"manifest.json: {writer.Files} files, {writer.Bytes / 1e6:F1} MB in {clock.Elapsed.TotalSeconds:F1} s");
        return new SamplePackSummary(Path.GetFullPath(outDir), writer.Files, writer.Bytes, clock.Elapsed);
    }

    /// <summary>Bytes as megabytes with three decimals (an exact half rounds to even).</summary>
    public static double Megabytes(long bytes) => Math.Round(bytes / 1_000_000.0, 3, MidpointRounding.ToEven);

    private static int Seed(string owner, Period period, int k) => (int)Noise.Hash(owner[0] * 131 + owner.Length, (int)period, k);
}
