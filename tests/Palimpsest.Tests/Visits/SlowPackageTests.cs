using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Scenes;
using Palimpsest.Tests.HomeScreen;

namespace Palimpsest.Tests.Visits;

/// <summary>Home and Visit over a package that arrives late, as from a slow disk: a named pipe holds the worker's read until the
/// test writes the package into it, and the queue does not wait for workers, as in the window.</summary>
public class SlowPackageTests
{
    /// <summary>Turns the package file into a named pipe; returns its bytes, for the test to write once it wants the read to end.</summary>
    private static byte[] HoldBack(string path)
    {
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        return bytes;
    }

    [Fact]
    public void Home_builds_its_ring_and_cards_once_the_last_model_is_in_with_every_model_in_its_place()
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] held = [];
        string? pipe = null;
        using var home = new HomeHarness(before: () =>
        {
            LoadQueue.Of(Engine.Current).WaitForWorkers = false;
            pipe = DLCManagerFolder() + "/Visits/Duveza/assetBundle.dlc";
            held = HoldBack(pipe);
        });
        var carousel = home.Carousel;

        Assert.False(carousel.IsBuilt);
        Assert.Empty(carousel.elements);
        Assert.Empty(carousel.infos);
        File.WriteAllBytes(pipe!, held);
        // the read can end now; from here the host waits for it, so that the test does not race the worker
        LoadQueue.Of(home.Engine).WaitForWorkers = true;
        Assert.True(home.App.Host.StepUntil(() => carousel.IsBuilt, 3));

        Assert.Equal(["Davarod(Clone)", "Duveza(Clone)", "Varlen(Clone)"], carousel.elements.Select(e => e.Name));
        Assert.All(carousel.assets, Assert.NotNull);
        Assert.Equal(["CarouselInfos0", "CarouselInfos1", "CarouselInfos2"], carousel.infos.Select(i => i.Name));
        Assert.Equal([true, false, false], carousel.infos.Select(i => i.ActiveSelf));
        Assert.Equal([360f, 240f, 120f], carousel.elementAngles);
    }

    [Fact]
    public void The_visit_runs_its_steps_in_order_once_its_package_is_in()
    {
        if (!OperatingSystem.IsLinux()) return;
        byte[] held = [];
        string? pipe = null;
        using var visit = new VisitHarness(folder =>
        {
            var entry = VisitFixture.Write(folder, VisitFixture.ThreePoints, 3);
            LoadQueue.Of(Engine.Current).WaitForWorkers = false;
            pipe = folder + entry["assetBundle"].Text;
            held = HoldBack(pipe);
            return entry;
        });
        var controller = visit.Visit;
        var period = SceneObject.Find(Palimpsest.Visits.Visit.PeriodPath)!.GetComponent<Palimpsest.Platform.UI.Text>()!;
        var periodBefore = period.Value;

        Assert.False(controller.IsBuilt);
        Assert.Null(controller.asset);
        Assert.Empty(controller.sidebars);
        Assert.Null(controller.panGesture);
        File.WriteAllBytes(pipe!, held);
        LoadQueue.Of(visit.Engine).WaitForWorkers = true;
        Assert.True(visit.App.Host.StepUntil(() => controller.IsBuilt, 3));

        Assert.True(controller.IsAvailable);
        Assert.Equal(3, controller.markers.Count);
        Assert.Equal(["Sidebar0", "Sidebar1", "Sidebar2"], controller.sidebars.Select(s => s.Name));
        Assert.NotNull(controller.panGesture);
        Assert.Equal(visit.Store.visitData!["period"].Text, period.Value);
        Assert.NotEqual(periodBefore, period.Value);
    }

    private static string DLCManagerFolder() => Palimpsest.Start.DLCManager.DLCFolderPath;
}
