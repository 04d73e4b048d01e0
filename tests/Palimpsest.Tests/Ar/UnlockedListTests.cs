using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Ar;

public class UnlockedListTests
{
    private static SceneObject Entry(string id) => SceneObject.Find(Home.UnlockedPath + "/SidebarHome/List/Sphere Group " + id)!;

    [Fact]
    public void The_list_holds_the_six_groups_each_in_the_look_of_its_saved_state()
    {
        using var home = new HomeHarness(unlocked: ["B", "E"]);
        var entries = SceneObject.Find(Home.UnlockedPath + "/SidebarHome/List")!.GetComponentsInChildren<UnlockedElement>(includeInactive: true);

        Assert.Equal(["A", "B", "C", "D", "E", "F"], entries.Select(e => e.sphereGroupID ?? "").ToArray());
        foreach (var id in SerializableStore.SphereGroupIds)
        {
            var unlocked = id is "B" or "E";
            Assert.Equal(unlocked, Entry(id).Transform.Find("Unlocked")!.SceneObject.ActiveSelf);
            Assert.Equal(!unlocked, Entry(id).Transform.Find("Locked")!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_group_unlocked_while_home_is_open_shows_unlocked_the_next_time_home_opens()
    {
        using var home = new HomeHarness();
        bool Shown(string look) => Entry("D").Transform.Find(look)!.SceneObject.ActiveSelf;
        var unlocked = home.Store.unlocked;
        unlocked["D"] = true;
        home.Store.SetValue(ref home.Store.unlocked, unlocked);
        home.Step(5);
        Assert.Equal((false, true), (Shown("Unlocked"), Shown("Locked")));

        home.App.Load(AppScenes.Home);
        home.Step(2);
        Assert.Equal((true, false), (Shown("Unlocked"), Shown("Locked")));
    }

    [Fact]
    public void An_unlocked_entry_asks_for_the_location_records_the_group_and_the_way_back_and_fades_to_spheres()
    {
        using var home = new HomeHarness(unlocked: ["C"]);
        home.Devices.Permissions.Habit = PermissionHabit.Phone; // a desktop answers the location without a prompt
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);

        Assert.True(Entry("C").Transform.Find("Unlocked")!.SceneObject.GetComponent<Button>()!.Press());
        Assert.Equal(PermissionPrompts.Message(PermissionService.FineLocation), home.Devices.Dialogs.Open!.Message);
        Assert.True(home.Store.backToHome);
        Assert.Equal("C", home.Store.sphereGroupID);
        Assert.Contains("\"sphereGroupID\":\"C\"", home.App.SavedRecord());
        Assert.True(home.StepUntilScene(AppScenes.Spheres));
    }

    [Fact]
    public void With_the_location_granted_an_entry_asks_for_nothing()
    {
        using var home = new HomeHarness(unlocked: ["A"]);
        home.Devices.Permissions.Set(PermissionService.FineLocation, true);
        Entry("A").GetComponent<UnlockedElement>()!.Open();

        Assert.Null(home.Devices.Dialogs.Open);
        Assert.True(home.StepUntilScene(AppScenes.Spheres));
    }

    [Fact]
    public void A_locked_entry_cannot_be_opened()
    {
        using var home = new HomeHarness(unlocked: ["A"]);
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);

        Assert.False(Entry("D").Transform.Find("Unlocked")!.SceneObject.GetComponent<Button>()!.Press());
        home.Step(40);
        Assert.Equal(AppScenes.Home, home.SceneName);
        Assert.Null(home.Store.sphereGroupID);
    }

    [Fact]
    public void After_a_group_opened_from_the_list_the_back_button_returns_home_and_clears_the_way_back()
    {
        using var home = new HomeHarness(unlocked: ["B"]);
        home.Devices.Permissions.Set(PermissionService.FineLocation, true);
        Entry("B").GetComponent<UnlockedElement>()!.Open();
        Assert.True(home.StepUntilScene(AppScenes.Spheres));

        HomeHarness.ButtonAt("Canvas/Back").Press();
        Assert.True(home.StepUntilScene(AppScenes.Home));
        Assert.False(home.Store.backToHome);
    }
}
