using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Ar;

public class TrackableManagerTests
{
    /// <summary>What one frame's targets do to a record where <c>A</c> is already unlocked: the groups unlocked, in order, each
    /// with one save, one play of the banner and one event.</summary>
    [Theory]
    [InlineData(new[] { "Cible Place A" }, new string[0])]
    [InlineData(new[] { "Cible Place B", "Cible Place B" }, new[] { "B" })]
    [InlineData(new[] { "Cible Place C", "Cible Place A", "Cible Place E" }, new[] { "C", "E" })]
    [InlineData(new[] { "Cible Place D de la façade nord" }, new[] { "D" })]
    [InlineData(new[] { "Autre Cible F" }, new[] { "F" })]
    public void One_frame_of_targets_unlocks_each_locked_group_once_in_the_trackers_order(string[] names, string[] unlocks)
    {
        using var ar = new VuforiaHarness(unlocked: ["A"], countSaves: true);
        var plays = VuforiaHarness.CountPlays();
        ar.Backend.Track(names.Select(n => ScriptedArBackend.Facing(n)).ToArray());
        ar.Step();

        Assert.Equal(unlocks.Length, ar.Saves.Count);
        Assert.Equal(unlocks.Length, plays[0]);
        Assert.Equal(unlocks.Select(id => (TrackableManager.UnlockedEvent, id)),
            ar.Events().Select(e => (e.Name, Assert.Single(e.Data, d => d.Key == TrackableManager.PointKey).Value)));
        // Each save holds the groups unlocked so far, the earlier ones included.
        for (var i = 0; i < ar.Saves.Count; i++)
        {
            var saved = Unlocked(ar.Saves[i]);
            Assert.All(unlocks.Take(i + 1).Append("A"), id => Assert.True(saved[id]));
            Assert.All(unlocks.Skip(i + 1), id => Assert.False(saved[id]));
        }

        // The targets stay in view: nothing more happens on later frames.
        ar.Step(30);
        Assert.Equal(unlocks.Length, ar.Saves.Count);
        Assert.Equal(unlocks.Length, plays[0]);
        Assert.Equal(unlocks.Length, ar.Events().Count);
        Assert.Equal(new[] { "A" }.Concat(unlocks).Order(), ar.Store.unlocked.Where(e => e.Value).Select(e => e.Key).Order());
    }

    [Theory]
    [InlineData("Cible")]
    [InlineData("Cible Place")]
    [InlineData("Cible Place Z")]
    [InlineData("Cible  Place A")]
    [InlineData("Cible Place a")]
    [InlineData("")]
    public void A_target_whose_name_names_no_group_unlocks_nothing_adds_no_key_and_is_logged_once(string name)
    {
        using var ar = new VuforiaHarness(countSaves: true);
        var plays = VuforiaHarness.CountPlays();
        ar.Backend.Track(ScriptedArBackend.Facing(name), ScriptedArBackend.Facing("Cible Place B"));
        ar.Step(20);

        Assert.Equal(["B"], ar.Store.unlocked.Where(e => e.Value).Select(e => e.Key));
        Assert.Equal(SerializableStore.SphereGroupIds, ar.Store.unlocked.Keys.Order());
        Assert.Single(ar.Saves);
        Assert.Equal(1, plays[0]);
        Assert.Equal([$"{TrackableManager.UnknownTargetPrefix}the target \"{name}\" names no sphere group; it unlocks nothing"],
            ar.Log.Where(l => l.StartsWith(TrackableManager.UnknownTargetPrefix, StringComparison.Ordinal)));
        Assert.Empty(ar.Engine.Errors);

        // Once per name per run: the scene entered again does not repeat it.
        ar.App.Load(AppScenes.Vuforia);
        ar.Step(20);
        Assert.Single(ar.Log, l => l.StartsWith(TrackableManager.UnknownTargetPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_scene_reports_its_visit_once_on_its_first_frame_with_no_data()
    {
        using var ar = new VuforiaHarness();
        ar.Step(10);
        var visit = Assert.Single(ar.Analytics(), a => a.Kind == "screen");
        Assert.Equal((TrackableManager.ScreenName, 0), (visit.Name, visit.Data.Count));
    }

    [Fact]
    public void A_group_unlocked_here_counts_and_opens_on_home_next_time_and_a_later_run_skips_it()
    {
        var folder = AppHarness.NewFolder();
        using (var ar = new VuforiaHarness(folder: folder))
        {
            ar.Track("Cible Place C");
            ar.Step();
            Assert.True(ar.Store.unlocked["C"]);

            ar.Click("Canvas/Back");
            Assert.True(ar.StepUntilScene(AppScenes.Home));
            ar.Step(2);
            Assert.Equal("1", SceneObject.Find(Home.CounterPath)!.GetComponent<Text>()!.Value);
            const string entry = Home.UnlockedPath + "/SidebarHome/List/Sphere Group ";
            Assert.True(SceneObject.Find(entry + "C/Unlocked")!.ActiveSelf);
            Assert.False(SceneObject.Find(entry + "C/Locked")!.ActiveSelf);
            Assert.True(SceneObject.Find(entry + "B/Locked")!.ActiveSelf);
            ar.EndRunKeepingFolder();
        }

        // The next run reads the saved record: C is skipped from the start.
        using var next = new VuforiaHarness(folder: folder, countSaves: true);
        Assert.True(next.Store.unlocked["C"]);
        var plays = VuforiaHarness.CountPlays();
        var eventsBefore = next.Events().Count; // the analytics file holds the first run's too
        next.Track("Cible Place C");
        next.Step(5);
        Assert.Equal((0, 0, eventsBefore), (next.Saves.Count, plays[0], next.Events().Count));
    }

    [Theory]
    [InlineData(new[] { "Cible Place C" }, "Point de vue C débloqué !")]
    [InlineData(new[] { "Cible Place C", "Cible Place A" }, "Points de vue C et A débloqués !")]
    [InlineData(new[] { "Cible Place F", "Cible Place B", "Cible Place D" }, "Points de vue F, B et D débloqués !")]
    public void The_banner_names_the_groups_unlocked_slides_in_holds_and_slides_away(string[] names, string words)
    {
        using var ar = new VuforiaHarness();
        var banner = SceneObject.Find("Canvas/Banner")!;
        Assert.False(banner.ActiveSelf);
        ar.Backend.Track(names.Select(n => ScriptedArBackend.Facing(n)).ToArray());
        ar.Step();
        Assert.Equal(words, banner.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);

        ar.StepSeconds(VuforiaScene.BannerInSeconds);
        Assert.True(banner.ActiveInHierarchy);
        var rect = (RectTransform)banner.Transform;
        Assert.Equal(VuforiaScene.BannerShownY, rect.AnchoredPosition.Y, 0.01f);
        Assert.True(rect.ScreenRect.YMax <= ar.Engine.Screen.Height, "the banner is not all on screen");

        ar.StepSeconds(VuforiaScene.BannerSeconds - VuforiaScene.BannerInSeconds);
        Assert.False(banner.ActiveSelf);
        Assert.True(((RectTransform)banner.Transform).ScreenRect.YMin >= ar.Engine.Screen.Height, "the banner did not leave the screen");
    }

    [Fact]
    public void A_second_group_found_after_the_banner_went_is_named_alone()
    {
        using var ar = new VuforiaHarness();
        ar.Track("Cible Place C");
        ar.StepSeconds(VuforiaScene.BannerSeconds + 0.2f);
        ar.Track("Cible Place E");
        ar.Step();
        Assert.Equal("Point de vue E débloqué !", SceneObject.Find("Canvas/Banner/Text")!.GetComponent<Text>()!.Value);
    }

    private static Dictionary<string, bool> Unlocked(string savedJson)
    {
        var node = JsonNode.Parse(savedJson)["unlocked"];
        var keys = node["keys"].Children.Select(k => k.Text!).ToList();
        var values = node["values"].Children.Select(v => v.AsBool).ToList();
        return keys.Zip(values).ToDictionary(p => p.First, p => p.Second);
    }
}
