using Palimpsest.Platform.Rendering;

namespace Palimpsest.Platform.Tests.Rendering;

public class UploadBudgetTests
{
    /// <summary>Textures of the given byte sizes (width × 1 RGBA), asked for in order in one frame of a 100-byte budget.</summary>
    [Theory]
    [InlineData(new[] { 40, 40, 40 }, new[] { true, true, false })]
    [InlineData(new[] { 40, 60, 4 }, new[] { true, true, false })]
    [InlineData(new[] { 400, 4 }, new[] { true, false })]
    [InlineData(new[] { 60, 80, 40 }, new[] { true, false, true })]
    [InlineData(new[] { 100 }, new[] { true })]
    public void A_frame_sends_textures_while_its_budget_lasts_and_always_its_first(int[] bytes, bool[] granted)
    {
        using var t = new TestEngine();
        var budget = new UploadBudget(100);
        budget.BeginFrame();

        var answers = bytes.Select(b => budget.TryTake(new Texture(b / 4, 1, "t" + b))).ToArray();

        Assert.Equal(granted, answers);
        Assert.Equal(bytes.Where((_, i) => granted[i]).Sum(), budget.SpentThisFrame);
        Assert.Equal(granted.Count(g => !g), budget.DeferredThisFrame);
        Assert.Equal(bytes.Where((_, i) => granted[i]).Select(b => $"t{b} {b / 4}x1"), budget.UploadedThisFrame);
    }

    [Fact]
    public void A_new_frame_gives_the_whole_budget_again_and_a_texture_kept_back_goes_then()
    {
        using var t = new TestEngine();
        var budget = new UploadBudget(100);
        var first = new Texture(20, 1);
        var second = new Texture(20, 1);
        budget.BeginFrame();
        Assert.True(budget.TryTake(first));
        Assert.False(budget.TryTake(second));

        budget.BeginFrame();

        Assert.Equal((0L, 0, 100L), (budget.SpentThisFrame, budget.DeferredThisFrame, budget.Remaining));
        Assert.Empty(budget.UploadedThisFrame);
        Assert.True(budget.TryTake(second));
    }

    [Fact]
    public void Pieces_sent_in_parts_count_against_the_frame_and_only_labelled_ones_are_listed()
    {
        using var t = new TestEngine();
        var budget = new UploadBudget(100);
        budget.BeginFrame();

        budget.Spend(30, "panorama level 0");
        budget.Spend(30);

        Assert.Equal(40, budget.Remaining);
        Assert.Equal(["panorama level 0"], budget.UploadedThisFrame);
        Assert.False(budget.TryTake(new Texture(11, 1)));
        Assert.True(budget.TryTake(new Texture(10, 1)));
        Assert.Equal(0, budget.Remaining);
        budget.Spend(50);
        Assert.Equal(0, budget.Remaining);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_budget_is_at_least_one_byte(long bytes) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new UploadBudget(bytes));
}
