using Palimpsest.App;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Automation;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Accessibility;

/// <summary>The reader's focus follows the keyboard's: Tab in the visit moves it from marker to marker.</summary>
public class FocusFollowingTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    /// <summary>Keeps the name of each node the focus moves to.</summary>
    private sealed class FocusHeard : IAccessibilityBridge
    {
        public List<string> Names { get; } = new();

        public void Publish(AccessibleSnapshot snapshot, IReadOnlyList<AccessibilityChange> changes) =>
            Names.AddRange(changes.Where(c => c.Kind == AccessibilityChangeKind.FocusMoved).Select(c => snapshot.Nodes[c.NodeId].Name));

        public void Dispose() { }
    }

    [Fact]
    public void Tab_in_the_visit_moves_the_reader_focus_to_each_marker_in_turn()
    {
        var folder = AppHarness.NewFolder();
        E2e.WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        using var app = new AppHarness(folder);
        var heard = new FocusHeard();
        AccessibilityService.Of(app.Engine).UseBridge(heard);
        UiAccessibleMirror.Install(app.Engine);
        var runner = new ScriptRunner(ScriptParser.Parse("""
            wait-scene Home 20
            wait 1
            click "Canvas/Infos Container/CarouselInfos0/Buttons/See"
            wait-scene Visit 10
            wait 1
            key Tab
            wait 0.3
            key Tab
            wait 0.3
            quit
            """), "focus.txt");
        runner.Install(app.Engine);
        app.Load(AppScenes.Home);
        app.Host.StepUntil(() => app.Engine.Application.QuitRequested, 6000);

        Assert.Null(runner.Failure);
        Assert.Equal(["L'église Saint-Aubin", "La halle aux grains"], heard.Names);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
