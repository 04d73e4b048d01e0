using Palimpsest.App;
using Palimpsest.Authoring;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Spheres;
using Palimpsest.Tests.Visits;

namespace Palimpsest.Tests.Authoring;

/// <summary>The overlay exists only in an author's run, and only in the Spheres and Visit scenes; elsewhere the copy key
/// does nothing at all.</summary>
[Collection(WindowCollection.Name)]
public sealed class AuthorOptionTests
{
    [Theory]
    [InlineData(AppScenes.Spheres, false, false)]
    [InlineData(AppScenes.Visit, false, false)]
    [InlineData(AppScenes.Home, true, false)]
    [InlineData(AppScenes.Spheres, true, true)]
    [InlineData(AppScenes.Visit, true, true)]
    public void The_overlay_and_its_key_are_there_only_in_an_authors_spheres_and_visit(string scene, bool author, bool expected)
    {
        using var run = new AuthorRun(AppHarness.NewFolder(), scene, r =>
        {
            SpheresFixture.ThreePeriods(r.ContentFolder);
            r.Store.sphereGroupID = "A";
            r.Store.visitData = VisitFixture.Write(r.ContentFolder, VisitFixture.ThreePoints, 3);
        }, author);
        Assert.Equal(author, AuthorMode.IsOn(run.Engine));
        Assert.Equal(expected, SceneObject.Find(AuthorOverlayBuilder.Path) is not null);
        Assert.Equal(expected, run.Engine.Scenes.ActiveScene.Roots.Any(r => r.GetComponentsInChildren<AuthorOverlay>().Count != 0));

        // over the middle of the view, where the panorama or the visit's floor is
        run.PointAt(new Vector2(640f, 300f));
        run.Press(AuthorOverlay.CopyKey);
        Assert.Equal(expected, File.Exists(run.JournalPath));
        Assert.Equal(expected, run.Clipboard is not null);
        Assert.Empty(run.Engine.Errors);
    }

    [Trait(Lanes.Trait, Lanes.Window)]
    [Fact]
    public void Help_lists_the_option_and_its_variable()
    {
        var (exitCode, output) = WindowRun.App(AppContext.BaseDirectory, "--help");
        Assert.Equal(0, exitCode);
        Assert.Contains("--author", output);
        Assert.Contains("PALIMPSEST_AUTHOR", output);
    }
}
