using Palimpsest.Platform.Tracking;

namespace Palimpsest.Platform.Tracking.Tests;

public sealed class TargetDatabaseTests
{
    [Fact]
    public void Pictures_are_read_in_group_order_and_named_for_their_scene_objects()
    {
        var folder = Directory.CreateTempSubdirectory("targets-").FullName;
        foreach (var id in new[] { "C", "A", "F" }) File.WriteAllBytes(Path.Combine(folder, id + ".png"), [0]);
        File.WriteAllBytes(Path.Combine(folder, "G.png"), [0]);

        var names = TargetDatabase.Load(folder).Targets.Select(t => t.Name);

        Assert.Equal(["Cible Place A", "Cible Place C", "Cible Place F"], names);
    }
}
