using System.Numerics;
using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>
/// A camera standing in the middle of a virtual square whose façades carry the target pictures as posters, turned by
/// <see cref="Look"/> and rendered in software into ordinary BGR frames, with a little sensor noise. The tracker reads it
/// like any other camera: pixels only.
/// </summary>
public sealed class VirtualCamera : ICameraSource
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 480;
    public const float FieldOfView = 50f;
    public const double FramesPerSecond = 30;

    /// <summary>How far up or down the view can be turned, in degrees.</summary>
    public const float MaxPitch = 80f;

    /// <summary>The standard deviation of the sensor noise, in 8-bit levels.</summary>
    public const double NoiseLevel = 2.5;

    /// <summary>Where the view starts: north, slightly up.</summary>
    public static readonly ViewAngles StartView = new(0, 5);

    private const int NoiseFrames = 4;

    private readonly object viewLock = new();
    private readonly List<PosterPicture> posters = [];
    private readonly Mat[] noise;
    private readonly FramePacer pacer;
    private readonly Mat mapX, mapY, background;
    private readonly float[] mapXs, mapYs;
    private ViewAngles view = StartView;
    private ViewAngles? mappedView;
    private long frameNumber;

    /// <param name="square">The posters to hang; those whose picture is missing or unreadable are left out.</param>
    public VirtualCamera(VirtualSquare square, int width = DefaultWidth, int height = DefaultHeight, ISourceClock? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 16);
        Width = width;
        Height = height;
        foreach (var place in square.Places)
        {
            if (!File.Exists(place.Picture)) continue;
            var picture = Cv2.ImRead(place.Picture, ImreadModes.Color);
            if (picture.Empty()) { picture.Dispose(); continue; }
            posters.Add(new PosterPicture(place, picture));
        }
        noise = Enumerable.Range(0, NoiseFrames).Select(k => Noise(width, height, k)).ToArray();
        mapXs = new float[width * height];
        mapYs = new float[width * height];
        mapX = new Mat(height, width, MatType.CV_32FC1);
        mapY = new Mat(height, width, MatType.CV_32FC1);
        background = new Mat(height, width, MatType.CV_8UC3);
        pacer = new FramePacer(clock ?? new StopwatchSourceClock(), FramesPerSecond);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Why an automatic choice fell back on this camera (no webcam), for the description; null when asked for.</summary>
    public string? Fallback { get; init; }

    public string Description => Fallback is null ? "virtual square" : $"virtual square ({Fallback})";

    public float VerticalFieldOfView => FieldOfView;

    /// <summary>The posters that hang in the square.</summary>
    public IReadOnlyList<string> Posters => posters.Select(p => p.Place.Id).ToList();

    /// <summary>Where the next frame looks.</summary>
    public ViewAngles View
    {
        get { lock (viewLock) return view; }
    }

    /// <summary>Turns the view by degrees of yaw (right positive) and pitch (up positive); pitch stops at ±<see cref="MaxPitch"/>.</summary>
    public void Look(float yawDegrees, float pitchDegrees)
    {
        if (!float.IsFinite(yawDegrees) || !float.IsFinite(pitchDegrees)) return;
        lock (viewLock)
        {
            var yaw = (view.Yaw + yawDegrees) % 360f;
            if (yaw < 0) yaw += 360f;
            view = new ViewAngles(yaw, Math.Clamp(view.Pitch + pitchDegrees, -MaxPitch, MaxPitch));
        }
    }

    /// <summary>Points the view at given angles at once.</summary>
    public void LookAt(ViewAngles angles)
    {
        lock (viewLock) view = new ViewAngles(angles.Yaw, Math.Clamp(angles.Pitch, -MaxPitch, MaxPitch));
    }

    public PinholeCamera CameraFor(ViewAngles angles) => new(Width, Height, FieldOfView, angles);

    /// <summary>Where a poster falls in a frame looking at <paramref name="angles"/>: its corners top-left, top-right,
    /// bottom-right, bottom-left; null when it does not hang here or is behind the viewer.</summary>
    public Vector2[]? PosterCorners(string id, ViewAngles angles)
    {
        var poster = posters.FirstOrDefault(p => p.Place.Id == id);
        return poster is null ? null : Project(poster, CameraFor(angles));
    }

    public bool Read(Mat frame)
    {
        pacer.Wait();
        Render(frame, View, frameNumber++);
        return true;
    }

    /// <summary>Draws the frame numbered <paramref name="number"/> looking at <paramref name="angles"/>: the same pixels for
    /// the same arguments.</summary>
    public void Render(Mat frame, ViewAngles angles, long number)
    {
        var camera = CameraFor(angles);
        if (mappedView != angles)
        {
            MapBackground(camera);
            mappedView = angles;
        }
        background.CopyTo(frame);
        foreach (var poster in posters) Hang(frame, poster, camera);
        Cv2.GaussianBlur(frame, frame, new Size(3, 3), 0.7);
        Cv2.Add(frame, noise[number % NoiseFrames], frame, null, MatType.CV_8UC3.Depth);
    }

    private void MapBackground(PinholeCamera camera)
    {
        var panorama = SquarePanorama.Default;
        int pw = panorama.Cols, ph = panorama.Rows;
        float[] xs = mapXs, ys = mapYs;
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var d = Vector3.Normalize(camera.Ray(x, y));
                var lon = MathF.Atan2(d.X, d.Z);
                var lat = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
                xs[y * Width + x] = (lon / (2 * MathF.PI) + 0.5f) * pw - 0.5f;
                ys[y * Width + x] = (0.5f - lat / MathF.PI) * ph - 0.5f;
            }
        });
        mapX.SetArray(xs);
        mapY.SetArray(ys);
        Cv2.Remap(panorama, background, mapX, mapY, InterpolationFlags.Linear, BorderTypes.Wrap);
    }

    private static Vector2[]? Project(PosterPicture poster, PinholeCamera camera)
    {
        var corners = poster.Place.Corners(poster.Aspect);
        var projected = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            if (camera.Project(corners[i] - VirtualSquare.Eye) is not { } p) return null;
            projected[i] = p;
        }
        return projected;
    }

    private void Hang(Mat frame, PosterPicture poster, PinholeCamera camera)
    {
        if (Project(poster, camera) is not { } quad) return;
        if (quad.All(p => p.X < 0) || quad.All(p => p.X >= Width) || quad.All(p => p.Y < 0) || quad.All(p => p.Y >= Height)) return;
        var onScreen = MathF.Max(Vector2.Distance(quad[0], quad[1]), Vector2.Distance(quad[3], quad[2]));
        var picture = poster.LevelFor(onScreen);
        float w = picture.Cols, h = picture.Rows;
        // the picture's outer edges, not its outer pixel centres, meet the poster's corners
        Point2f[] from = [new(-0.5f, -0.5f), new(w - 0.5f, -0.5f), new(w - 0.5f, h - 0.5f), new(-0.5f, h - 0.5f)];
        var to = quad.Select(p => new Point2f(p.X, p.Y)).ToArray();
        using var homography = Cv2.GetPerspectiveTransform(from, to);
        using var warped = new Mat();
        Cv2.WarpPerspective(picture, warped, homography, frame.Size(), InterpolationFlags.Linear, BorderTypes.Constant);
        using var mask = new Mat(frame.Size(), MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, to.Select(p => new Point((int)MathF.Round(p.X * 16), (int)MathF.Round(p.Y * 16))).ToArray(),
            Scalar.All(255), LineTypes.Link8, shift: 4);
        warped.CopyTo(frame, mask);
    }

    private static Mat Noise(int width, int height, int seed)
    {
        var values = new short[width * height * 3];
        var random = new Random(1000 + seed);
        for (var i = 0; i < values.Length; i++)
        {
            // Box–Muller from a seeded generator: the same grain on every run
            var g = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
            values[i] = (short)Math.Round(g * NoiseLevel);
        }
        var mat = new Mat(height, width, MatType.CV_16SC3);
        System.Runtime.InteropServices.Marshal.Copy(values, 0, mat.Data, values.Length);
        return mat;
    }

    public void Dispose()
    {
        foreach (var p in posters) p.Dispose();
        foreach (var n in noise) n.Dispose();
        mapX.Dispose();
        mapY.Dispose();
        background.Dispose();
    }
}
