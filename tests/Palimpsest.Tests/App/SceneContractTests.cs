using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Content;
using Palimpsest.Tests.HomeScreen;
using static Palimpsest.Tests.Content.ContentRun;

namespace Palimpsest.Tests.App;

/// <summary>Each scene as it is built gives its controllers every widget they look for; a scene that lacks one says so once.</summary>
public class SceneContractTests
{
    private static List<string> Broken(Engine engine) =>
        engine.Log.Lines.Where(l => l.StartsWith(SceneContract.MissingPrefix, StringComparison.Ordinal)).ToList();

    private static void AssertWhole(Engine engine)
    {
        Assert.True(Broken(engine).Count == 0, string.Join("\n", Broken(engine)));
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public async Task The_start_scene_offers_downloads_and_hands_over_to_home_without_a_broken_contract()
    {
        await using var pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        using var run = new ContentRun(pack.BaseUrl);
        run.Start();
        Assert.True(run.StepUntil(() => Shown(DownloadButton)), "no offer");
        Press(DownloadButton);
        Assert.True(run.StepUntilScene(AppScenes.Home), "Home was not reached");
        run.App.Step(30);

        Assert.Empty(Broken(run.App.Engine));
    }

    [Fact]
    public void Home_with_its_visits_opens_its_panel_turns_and_leaves_without_a_broken_contract()
    {
        using var home = new HomeHarness(unlocked: ["A"]);
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);
        HomeHarness.ButtonAt(Home.UnlockedPath + "/SidebarHome/Close").Press();
        home.StepSeconds(SidePanel.CloseSeconds);
        home.Card(0).nextButton!.Press();
        home.SettleRing();
        home.Card(1).seeButton!.Press();

        Assert.True(home.StepUntilScene(AppScenes.Visit));
        AssertWhole(home.Engine);
    }

    [Theory]
    [InlineData(AppScenes.Spheres, AppScenes.Vuforia)]
    [InlineData(AppScenes.Visit, AppScenes.Home)]
    [InlineData(AppScenes.Vuforia, AppScenes.Home)]
    [InlineData(GalleryScene.Name, null)]
    public void A_scene_runs_and_leaves_by_its_back_button_without_a_broken_contract(string scene, string? backTo)
    {
        using var app = new AppHarness();
        app.Load(scene);
        app.Step(30);
        if (backTo is not null)
        {
            SceneObject.Find("Canvas/Back")!.GetComponent<Button>()!.Press();
            Assert.True(app.Host.StepUntilScene(backTo, 120));
        }
        AssertWhole(app.Engine);
    }

    [Fact]
    public void The_ar_scene_tracks_a_target_unlocks_it_and_opens_its_group_without_a_broken_contract()
    {
        using var ar = new Palimpsest.Tests.Ar.VuforiaHarness();
        ar.Engine.Devices().Permissions.Set(Palimpsest.Platform.Devices.PermissionService.FineLocation, true);
        ar.Track("Cible Place C");
        ar.StepSeconds(Palimpsest.Ar.VuforiaScene.BannerSeconds);
        ar.ClickMarker("C");

        Assert.True(ar.StepUntilScene(AppScenes.Spheres));
        AssertWhole(ar.Engine);
    }

    [Fact]
    public void The_ar_scene_without_its_unlock_timeline_says_so_once_and_still_unlocks()
    {
        using var ar = new Palimpsest.Tests.Ar.VuforiaHarness(beforeFirstFrame: () => Rename(Palimpsest.Ar.TrackableManager.UnlockTimelinePath));
        ar.Track("Cible Place C", "Cible Place D");
        ar.Step(3);

        var line = Assert.Single(Broken(ar.Engine));
        Assert.Contains("has nothing at \"Timelines/Unlock\", where TrackableManager expects a Timeline", line);
        Assert.True(ar.Store.unlocked["C"] && ar.Store.unlocked["D"]);
        Assert.Equal(2, ar.Events().Count);
        Assert.Empty(ar.Engine.Errors);
    }

    [Fact]
    public void Spheres_with_a_group_opens_a_panel_slides_and_leaves_without_a_broken_contract()
    {
        using var scene = Palimpsest.Tests.Spheres.SpheresHarness.ThreePeriods();
        scene.LookAt(0);
        Assert.True(scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == 0, 60), "the panel did not open");
        scene.Settle();
        scene.LookAway();
        scene.Click("Canvas/Sidebar Container/Sidebar0/Close");
        scene.Slider.Next();
        scene.Step(40);
        SceneObject.Find("Canvas/Back")!.GetComponent<Button>()!.Press();

        Assert.True(scene.App.Host.StepUntilScene(AppScenes.Home, 120));
        AssertWhole(scene.Engine);
    }

    [Fact]
    public void Spheres_without_its_slider_container_says_so_once_and_still_opens_panels()
    {
        using var scene = Palimpsest.Tests.Spheres.SpheresHarness.ThreePeriods(beforeFirstFrame: () =>
            Rename(Palimpsest.Spheres.PeriodSlider.ContainerPath));
        scene.LookAt(0);
        Assert.True(scene.App.Host.StepUntil(() => scene.Group.openedSidebarIndex == 0, 60), "the panel did not open");

        var line = Assert.Single(Broken(scene.Engine));
        Assert.Contains("has nothing at \"Canvas/Slider Container\", where PeriodSlider expects an object", line);
        Assert.Empty(scene.Engine.Errors);
    }

    private const string Counter = Home.CounterPath;
    private const string Close = Home.UnlockedPath + "/SidebarHome/Close";
    private const string FirstEntry = Home.UnlockedPath + "/SidebarHome/List/Sphere Group A";

    private static void Rename(SceneObject obj) => obj.Name += " (moved)";

    private static void Rename(string path) => Rename(SceneObject.Find(path)!);

    /// <summary>What a case takes away from Home before its objects are created.</summary>
    private static void Break(string fault)
    {
        switch (fault)
        {
            case "counter":
                Rename(Counter);
                break;
            case "counter label":
                Rename(Counter);
                UiObject.Create("Counter", SceneObject.Find("Canvas/Container/Sidebar Info/Container")!);
                break;
            case "close":
                Rename(Close);
                break;
            case "open timeline":
                Rename(Home.SidebarOpenPath);
                break;
            case "fader":
                Rename(SceneFader.Path);
                break;
            case "card button":
                Rename(SceneObject.Find("Carousel")!.GetComponent<Carousel>()!.carouselInfosPrefab!.Transform.Find("Buttons/See")!.SceneObject);
                break;
            case "locked look":
                Rename(FirstEntry + "/Locked");
                break;
        }
    }

    [Theory]
    [InlineData("counter", "has nothing at \"" + Counter + "\", where Home expects a Text")]
    [InlineData("counter label", "has no Text on \"" + Counter + "\", where Home expects one")]
    [InlineData("close", "has nothing at \"" + Close + "\", where Home expects a Button")]
    [InlineData("open timeline", "has nothing at \"Timelines/SidebarOpen\", where Home expects a Timeline")]
    [InlineData("fader", "has nothing at \"Canvas/Fade\", where Carousel expects a Fade")]
    [InlineData("card button", "has nothing at \"Canvas/Infos Container/CarouselInfos0/Buttons/See\", where CarouselInfos expects a Button")]
    [InlineData("locked look", "has nothing at \"" + FirstEntry + "/Locked\", where UnlockedElement expects an object")]
    public void A_home_scene_missing_one_path_says_so_in_one_line_and_the_rest_of_home_works(string fault, string says)
    {
        using var home = new HomeHarness(VisitContent.ThreeVisits.Take(1), unlocked: ["A"], before: () => Break(fault));

        // Every part of Home that looks a path up when used is used twice.
        for (var i = 0; i < 2; i++)
        {
            HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
            home.StepSeconds(SidePanel.OpenSeconds);
            HomeHarness.ButtonAt(Home.UnlockedPath + "/Backdrop").Press();
            home.StepSeconds(SidePanel.CloseSeconds);
        }
        if (fault == "fader")
        {
            for (var i = 0; i < 2; i++)
            {
                home.Card(0).seeButton!.Press();
                home.Step(60);
            }
            Assert.Equal("Home variant", home.SceneName);
        }

        Assert.Equal([SceneContract.MissingPrefix + "scene \"Home variant\" " + says], Broken(home.Engine));
        Assert.Empty(home.Engine.Errors);
        Assert.False(home.Home.animating);
        Assert.Equal("La place en 1780", home.Card(0).Title!.Value);
        Assert.True(SceneObject.Find(FirstEntry + "/Unlocked")!.ActiveSelf);
        if (fault != "card button") Assert.NotNull(home.Card(0).seeButton);
    }

    [Theory]
    [InlineData(Home.UnlockedPath, "Home")]
    [InlineData(FirstEntry + "/Unlocked", "UnlockedElement")]
    public void A_missing_object_is_named_once_and_not_again_for_each_widget_it_should_hold(string path, string controller)
    {
        using var home = new HomeHarness(VisitContent.ThreeVisits.Take(1), unlocked: ["A"], before: () => Rename(path));
        HomeHarness.ButtonAt(Home.SidebarButtonPath).Press();
        home.StepSeconds(SidePanel.OpenSeconds);

        Assert.Equal([$"{SceneContract.MissingPrefix}scene \"Home variant\" has nothing at \"{path}\", where {controller} expects an object"],
            Broken(home.Engine));
        Assert.Empty(home.Engine.Errors);
    }

    private sealed class Owner;

    [Fact]
    public void A_child_found_by_its_index_is_named_by_its_index_when_missing()
    {
        using var app = new AppHarness();
        app.Engine.Scenes.Register("Row", _ =>
        {
            var row = new SceneObject("Row");
            new SceneObject("First", row).AddComponent<Button>();
        });
        app.Load("Row");
        var row = SceneObject.Find("Row");

        Assert.Same(row!.Transform.GetChild(0).SceneObject, SceneContract.Child(new Owner(), row, 0));
        Assert.NotNull(SceneContract.Child<Button>(new Owner(), row, 0));
        Assert.Null(SceneContract.Child(new Owner(), row, 1));
        Assert.Null(SceneContract.Child<Text>(new Owner(), row, 0));

        Assert.Equal(
        [
            SceneContract.MissingPrefix + "scene \"Row\" has nothing at \"Row/#1\", where Owner expects an object",
            SceneContract.MissingPrefix + "scene \"Row\" has no Text on \"Row/#0\", where Owner expects one",
        ], Broken(app.Engine));
    }
}
