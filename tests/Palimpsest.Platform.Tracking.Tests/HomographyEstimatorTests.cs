using OpenCvSharp;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class HomographyEstimatorTests
{
    private static readonly Size Frame = new(640, 480);
    private static readonly Point2f[] Corners = [new(0, 0), new(640, 0), new(640, 480), new(0, 480)];

    /// <summary>A view that halves the picture and moves it: frame = model / 2 + (100, 80).</summary>
    private static readonly double[,] Half = { { 0.5, 0, 100 }, { 0, 0.5, 80 }, { 0, 0, 1 } };

    private static (Point2f[] Model, Point2f[] Frame) Pairs(int good, int bad, double spread = 1, double noise = 0, int seed = 3)
    {
        var random = new Random(seed);
        var model = new List<Point2f>();
        var frame = new List<Point2f>();
        for (var i = 0; i < good; i++)
        {
            var p = new Point2f((float)(random.NextDouble() * 640 * spread), (float)(random.NextDouble() * 480 * spread));
            model.Add(p);
            var q = HomographyEstimator.Project(Half, [p])[0];
            frame.Add(new Point2f((float)(q.X + noise * (random.NextDouble() * 2 - 1)), (float)(q.Y + noise * (random.NextDouble() * 2 - 1))));
        }
        for (var i = 0; i < bad; i++)
        {
            model.Add(new Point2f(random.Next(640), random.Next(480)));
            frame.Add(new Point2f(random.Next(640), random.Next(480)));
        }
        return (model.ToArray(), frame.ToArray());
    }

    private static Fit? Estimate((Point2f[] Model, Point2f[] Frame) pairs, int minInliers = 12, double minShare = 0.25, double? threshold = null,
        TrackerSettings? settings = null) =>
        new HomographyEstimator(settings ?? new TrackerSettings()).Estimate(pairs.Model, pairs.Frame, Corners, Frame, minInliers, minShare, threshold);

    public static TheoryData<string, int, int, double, bool> Cases => new()
    {
        { "enough inliers, no outliers", 12, 0, 1, true },
        { "one inlier short", 11, 0, 1, false },
        { "a quarter inliers among outliers", 30, 90, 1, true },
        { "under a quarter inliers", 30, 100, 1, false },
        { "inliers bunched in a corner of the picture", 40, 0, 0.3, false },
        { "inliers over a fifth of the picture", 40, 0, 0.5, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fit_needs_enough_inliers_in_share_and_spread(string pairs, int good, int bad, double spread, bool found)
    {
        var fit = Estimate(Pairs(good, bad, spread));

        Assert.True(fit is not null == found, pairs);
        if (fit is null) return;
        Assert.InRange(SyntheticFrames.CornerError(HomographyEstimator.Project(Half, Corners), fit.Corners.Select(c => new System.Numerics.Vector2(c.X, c.Y)).ToArray()), 0, 0.5);
        Assert.Equal(good, fit.Model.Length);
    }

    [Fact]
    public void The_threshold_given_for_one_fit_replaces_the_default()
    {
        var pairs = Pairs(60, 0, noise: 1.5);

        var loose = Estimate(pairs, minShare: 0);
        var tight = Estimate(pairs, minInliers: 4, minShare: 0, threshold: 0.5);

        Assert.Equal(60, loose?.Model.Length);
        Assert.True(tight is null || tight.Model.Length < 40, $"{tight?.Model.Length} inliers within half a pixel");
    }

    [Fact]
    public void A_quad_too_small_for_the_frame_is_no_target()
    {
        double[,] tiny = { { 0.03, 0, 300 }, { 0, 0.03, 200 }, { 0, 0, 1 } };
        var model = Pairs(40, 0).Model;
        var frame = HomographyEstimator.Project(tiny, model);

        var fit = new HomographyEstimator(new TrackerSettings()).Estimate(model, frame, Corners, Frame, 12, 0.25);

        Assert.Null(fit);
    }

    [Fact]
    public void A_point_sent_behind_the_view_comes_out_as_not_a_number()
    {
        double[,] flip = { { 1, 0, 0 }, { 0, 1, 0 }, { -0.01, 0, 1 } };

        var projected = HomographyEstimator.Project(flip, [new Point2f(50, 10), new Point2f(100, 10), new Point2f(200, 10)]);

        Assert.Equal(100, projected[0].X, 3);
        Assert.True(float.IsNaN(projected[1].X) && float.IsNaN(projected[2].X));
    }
}
