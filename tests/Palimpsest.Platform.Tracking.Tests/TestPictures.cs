using OpenCvSharp;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Platform.Tracking.Tests;

/// <summary>Stand-in target pictures: big coloured blots that survive being shrunk onto a far poster, different for each
/// group.</summary>
internal static class TestPictures
{
    public static string Folder(params string[] groups)
    {
        var folder = Directory.CreateTempSubdirectory("posters-").FullName;
        foreach (var id in groups)
        {
            using var picture = Draw(id);
            Cv2.ImWrite(Path.Combine(folder, id + ".png"), picture);
        }
        return folder;
    }

    public static Mat Draw(string id)
    {
        var random = new Random(id[0]);
        var picture = new Mat(768, 1024, MatType.CV_8UC3, Scalar.All(230));
        for (var i = 0; i < 60; i++)
            Cv2.Circle(picture, new Point(random.Next(1024), random.Next(768)), random.Next(30, 110),
                new Scalar(random.Next(256), random.Next(256), random.Next(256)), -1);
        Cv2.Rectangle(picture, new Rect(0, 0, 1024, 768), Scalar.All(20), 24);
        return picture;
    }
}

/// <summary>A clock that never sleeps: a wait moves it straight to the time waited for, and is written down.</summary>
internal sealed class SteppingClock : ISourceClock
{
    public TimeSpan Elapsed { get; set; }

    public List<TimeSpan> Waits { get; } = [];

    public void WaitUntil(TimeSpan due)
    {
        Waits.Add(due);
        if (due > Elapsed) Elapsed = due;
    }
}
