using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

public class LevelUploadPlanTests
{
    /// <summary>Runs a plan frame by frame, each frame with a fresh budget that <paramref name="before"/> bytes of other
    /// uploads have already used; returns the bands of each frame and the bytes each frame spent on the plan.</summary>
    private static List<(List<LevelUploadStep> Bands, long Spent, bool Reserved)> Run(LevelUploadPlan plan, long budgetBytes, long before = 0)
    {
        var budget = new UploadBudget(budgetBytes);
        var frames = new List<(List<LevelUploadStep>, long, bool)>();
        for (var frame = 0; !plan.IsDone; frame++)
        {
            Assert.True(frame < 10_000, "the plan makes no progress");
            budget.BeginFrame();
            if (before > 0) budget.Spend(before);
            var reservedBefore = plan.IsReserved;
            var bands = plan.TryReserve(budget, "t") ? plan.NextRows(budget, "t").ToList() : [];
            frames.Add((bands, budget.SpentThisFrame - before, plan.IsReserved && !reservedBefore));
        }
        return frames;
    }

    [Theory]
    [InlineData(4096, 2048, 16 * 1024 * 1024)]
    [InlineData(640, 480, 16 * 1024 * 1024)]
    [InlineData(640, 480, 100_000)]
    [InlineData(3, 5, 20)]
    [InlineData(1, 1, 1)]
    [InlineData(7, 1, 64)]
    [InlineData(4096, 2048, 1000)] // a row is larger than the budget
    public void The_bands_cover_every_row_of_every_level_once_in_order_after_the_storage(int width, int height, long budgetBytes)
    {
        var plan = new LevelUploadPlan(width, height);

        var frames = Run(plan, budgetBytes);

        Assert.True(frames[0].Reserved);
        Assert.Equal(1, frames.Count(f => f.Reserved));
        var bands = frames.SelectMany(f => f.Bands).ToList();
        var expected = MipChain.LevelCount(width, height);
        Assert.Equal(expected, plan.LevelCount);
        for (var level = 0; level < expected; level++)
        {
            var (w, h) = MipChain.LevelSize(width, height, level);
            var mine = bands.Where(b => b.Level == level).ToList();
            Assert.All(mine, b => Assert.Equal((w, h), (b.Width, b.Height)));
            Assert.All(mine, b => Assert.True(b.Rows > 0));
            var next = 0;
            foreach (var band in mine)
            {
                Assert.Equal(next, band.Y);
                Assert.Equal((long)band.Y * w * 4, band.ByteOffset);
                next += band.Rows;
            }
            Assert.Equal(h, next);
        }
        Assert.Equal(bands.OrderBy(b => b.Level).ThenBy(b => b.Y), bands);
    }

    [Theory]
    [InlineData(4096, 2048, 16 * 1024 * 1024, 0)]
    [InlineData(4096, 2048, 16 * 1024 * 1024, 6 * 1024 * 1024)]
    [InlineData(640, 480, 500_000, 100_000)]
    [InlineData(33, 17, 300, 0)]
    public void A_frame_spends_no_more_than_its_budget_unless_its_first_step_alone_is_larger(int width, int height, long budgetBytes, long before)
    {
        var plan = new LevelUploadPlan(width, height);

        var frames = Run(plan, budgetBytes, before);

        var chain = Enumerable.Range(0, plan.LevelCount).Select(l => MipChain.LevelSize(width, height, l)).Sum(s => (long)s.Width * s.Height * 4);
        Assert.Equal(chain, plan.ChainBytes);
        Assert.Equal(2 * chain, frames.Sum(f => f.Spent)); // the storage, then every byte once
        // kept back at most once when other uploads come first, never when it fits
        var reservedIn = frames.FindIndex(f => f.Reserved);
        Assert.Equal(before > 0 && chain > budgetBytes - before ? 1 : 0, reservedIn);
        foreach (var (bands, spent, reserved) in frames.Skip(reservedIn + 1))
        {
            var firstStep = bands.Count > 0 ? (long)bands[0].Rows * bands[0].Width * 4 : 0;
            Assert.True(before + spent <= budgetBytes || (before == 0 && spent == firstStep),
                $"a frame spent {spent} bytes after {before} of a {budgetBytes}-byte budget");
            Assert.True(spent > 0, "a frame with room made no progress");
        }
    }

    [Fact]
    public void The_storage_of_a_large_chain_waits_for_a_frame_of_its_own_and_then_takes_all_of_it()
    {
        var plan = new LevelUploadPlan(4096, 2048);
        var budget = new UploadBudget(16 * 1024 * 1024);
        budget.BeginFrame();
        budget.Spend(1, "font");

        Assert.False(plan.TryReserve(budget, "pano"));
        Assert.False(plan.TryReserve(budget, "pano")); // asked again in the same frame
        Assert.Empty(plan.NextRows(budget, "pano"));
        Assert.False(plan.IsReserved);

        budget.BeginFrame();
        Assert.True(plan.TryReserve(budget, "pano"));
        Assert.True(plan.TryReserve(budget, "pano")); // once reserved it stays so and costs nothing more
        Assert.Equal(plan.ChainBytes, budget.SpentThisFrame);
        Assert.Empty(plan.NextRows(budget, "pano"));
        Assert.Equal(["pano storage"], budget.UploadedThisFrame);
    }

    [Fact]
    public void A_storage_that_fits_what_is_left_of_the_frame_goes_with_the_others()
    {
        var plan = new LevelUploadPlan(2, 1); // 8 + 4 bytes
        var budget = new UploadBudget(20);
        budget.BeginFrame();
        budget.Spend(8, "other");

        Assert.True(plan.TryReserve(budget, "small"));
        Assert.Equal(0, budget.Remaining);
        Assert.Equal(1, budget.StorageThisFrame);
    }

    [Fact]
    public void Storages_kept_back_together_go_one_a_frame_even_when_other_uploads_come_first()
    {
        var plans = Enumerable.Range(0, 3).Select(_ => new LevelUploadPlan(4096, 2048)).ToList();
        var budget = new UploadBudget(16 * 1024 * 1024);
        var reservedIn = new List<int>();
        for (var frame = 0; frame < 6; frame++)
        {
            budget.BeginFrame();
            budget.Spend(1024, "font");
            var before = plans.Count(p => p.IsReserved);
            foreach (var plan in plans) plan.TryReserve(budget, "pano");
            Assert.InRange(budget.StorageThisFrame, 0, 1);
            Assert.Equal(before + budget.StorageThisFrame, plans.Count(p => p.IsReserved));
            if (budget.StorageThisFrame == 1) reservedIn.Add(frame);
        }
        Assert.Equal([1, 2, 3], reservedIn);
    }

    [Fact]
    public void Levels_not_ready_wait_while_level_0_goes_and_the_labels_name_partial_bands()
    {
        var plan = new LevelUploadPlan(8, 4); // 128 bytes at level 0, rows of 32
        var budget = new UploadBudget(100);
        budget.BeginFrame();
        Assert.True(plan.TryReserve(budget, "p"));

        budget.BeginFrame();
        var first = plan.NextRows(budget, "p", levelsReady: 1).ToList();
        var firstLabels = budget.UploadedThisFrame.ToList();
        budget.BeginFrame();
        var second = plan.NextRows(budget, "p", levelsReady: 1).ToList();

        Assert.Equal([new LevelUploadStep(0, 0, 3, 8, 4)], first);
        Assert.Equal(["p level 0 rows 0-2"], firstLabels);
        Assert.Equal([new LevelUploadStep(0, 3, 1, 8, 4)], second);
        Assert.Equal(["p level 0 rows 3-3"], budget.UploadedThisFrame);
        Assert.False(plan.IsDone);

        budget.BeginFrame();
        var rest = plan.NextRows(budget, "p").ToList();
        Assert.Equal([1, 2, 3], rest.Select(b => b.Level));
        Assert.Equal(["p level 1", "p level 2", "p level 3"], budget.UploadedThisFrame);
        Assert.True(plan.IsDone);
        Assert.Empty(plan.NextRows(budget, "p"));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(-1, -1)]
    public void A_texture_without_pixels_has_no_plan(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LevelUploadPlan(width, height));
}
