using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>Makes a recorded sequence from the virtual square: PNG frames looking at one poster with a slight
/// hand-held sway, for playing back through a <see cref="FrameFolderSource"/>.</summary>
public static class VirtualRecording
{
    /// <summary>How far the view sways about the poster, in degrees of yaw (pitch sways half as far).</summary>
    public const float Sway = 2f;

    /// <summary>Writes <paramref name="frames"/> frames 0000.png, 0001.png, … into <paramref name="outDir"/>, looking at
    /// the poster <paramref name="id"/>; the same bytes on every run. Returns the files in order.</summary>
    public static IReadOnlyList<string> Write(string outDir, VirtualSquare square, string id, int frames = 30,
        int width = VirtualCamera.DefaultWidth, int height = VirtualCamera.DefaultHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var facing = square.Facing(id);
        using var camera = new VirtualCamera(square, width, height);
        var picture = square.Place(id).Picture;
        if (!camera.Posters.Contains(id))
            throw new ArgumentException($"{Path.GetDirectoryName(picture)} has no picture {Path.GetFileName(picture)}", nameof(square));
        Directory.CreateDirectory(outDir);
        var files = new List<string>();
        using var frame = new Mat();
        for (var n = 0; n < frames; n++)
        {
            var phase = 2 * MathF.PI * n / frames;
            camera.Render(frame, SwayedView(facing, phase), n);
            var path = Path.Combine(outDir, n.ToString("D4", System.Globalization.CultureInfo.InvariantCulture) + ".png");
            Cv2.ImWrite(path, frame);
            files.Add(path);
        }
        return files;
    }

    /// <summary>The view of frame <paramref name="phase"/> (radians round the sway's loop), about <paramref name="facing"/>.</summary>
    public static ViewAngles SwayedView(ViewAngles facing, float phase) =>
        new(facing.Yaw + Sway * MathF.Sin(phase), facing.Pitch + Sway / 2 * MathF.Cos(phase));
}
