using System.Text.RegularExpressions;
using OpenCvSharp;
using Palimpsest.Pack.Targets;

namespace Palimpsest.Tests.Pack.Targets;

public sealed class TargetSetTests
{
    private static readonly string[] Files = ["A.png", "B.png", "C.png", "D.png", "E.png", "F.png", "targets.pdf"];

    [Fact]
    public void Two_runs_write_the_same_bytes()
    {
        var first = Directory.CreateTempSubdirectory("targets-1-").FullName;
        var second = Directory.CreateTempSubdirectory("targets-2-").FullName;
        try
        {
            TargetSet.Write(first);
            TargetSet.Write(second);

            Assert.Equal(Files, Directory.GetFiles(first).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            foreach (var file in Files) Assert.True(File.ReadAllBytes(Path.Combine(first, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, file))), file);
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }

    [Fact]
    public void The_pictures_differ_from_each_other_and_from_their_mirror_and_the_pdf_has_a_page_each()
    {
        var folder = Directory.CreateTempSubdirectory("targets-").FullName;
        try
        {
            TargetSet.Write(folder);
            var pictures = TargetSet.GroupIds.Select(id => Cv2.ImRead(Path.Combine(folder, id + ".png"), ImreadModes.Grayscale)).ToList();

            Assert.All(pictures, p => Assert.Equal((1024, 768), (p.Width, p.Height)));
            for (var i = 0; i < pictures.Count; i++)
            {
                using var mirrored = pictures[i].Flip(FlipMode.Y);
                using var turned = pictures[i].Flip(FlipMode.XY);
                Assert.True(MeanDifference(pictures[i], mirrored) > 20, $"picture {i} is its own mirror");
                Assert.True(MeanDifference(pictures[i], turned) > 20, $"picture {i} reads the same upside down");
                for (var j = i + 1; j < pictures.Count; j++) Assert.True(MeanDifference(pictures[i], pictures[j]) > 20, $"pictures {i} and {j} look alike");
            }
            var pdf = System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(folder, "targets.pdf")));
            Assert.StartsWith("%PDF-", pdf);
            Assert.Equal(6, Regex.Count(pdf, @"/Type\s*/Page(?!s)"));
            Assert.Equal(6, Regex.Count(pdf, @"/Subtype\s*/Image"));
            foreach (var picture in pictures) picture.Dispose();
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static double MeanDifference(Mat a, Mat b)
    {
        using var difference = new Mat();
        Cv2.Absdiff(a, b, difference);
        return Cv2.Mean(difference).Val0;
    }
}
