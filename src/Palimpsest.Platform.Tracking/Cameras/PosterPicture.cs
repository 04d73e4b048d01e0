using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Cameras;

/// <summary>A target picture ready to be hung in the virtual square: halved again and again, so that a far poster is
/// warped from a picture near its size on screen instead of aliasing.</summary>
internal sealed class PosterPicture : IDisposable
{
    private readonly List<Mat> levels = [];

    public PosterPicture(PosterPlace place, Mat picture)
    {
        Place = place;
        Aspect = (float)picture.Rows / picture.Cols;
        levels.Add(picture);
        for (var cols = picture.Cols; cols >= 64; cols = (cols + 1) / 2)
        {
            var smaller = new Mat();
            Cv2.PyrDown(levels[^1], smaller);
            levels.Add(smaller);
        }
    }

    public PosterPlace Place { get; }

    /// <summary>Height over width.</summary>
    public float Aspect { get; }

    /// <summary>The smallest level still at least <paramref name="width"/> pixels wide.</summary>
    public Mat LevelFor(float width)
    {
        var level = levels[0];
        foreach (var l in levels)
            if (l.Cols >= width) level = l;
        return level;
    }

    public void Dispose()
    {
        foreach (var l in levels) l.Dispose();
    }
}
