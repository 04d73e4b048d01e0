namespace Palimpsest.Platform.Tracking.Tests;

public sealed class TargetDatabaseTests
{
    [Fact]
    public void The_targets_whose_picture_exists_are_kept_in_the_order_and_under_the_names_given()
    {
        var folder = Directory.CreateTempSubdirectory("targets-").FullName;
        foreach (var file in new[] { "one.png", "three.png" }) File.WriteAllBytes(Path.Combine(folder, file), [0]);
        TargetPicture[] given =
        [
            new("Third", Path.Combine(folder, "three.png"), 0.3f),
            new("Second", Path.Combine(folder, "two.png"), 0.2f),
            new("First", Path.Combine(folder, "one.png"), 0.1f),
        ];

        var targets = TargetDatabase.Load(given).Targets;

        Assert.Equal([given[0], given[2]], targets);
    }
}
