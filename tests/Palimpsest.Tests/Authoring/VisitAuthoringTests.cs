using Palimpsest.App;
using Palimpsest.Authoring;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tests.Visits;
using static System.FormattableString;

namespace Palimpsest.Tests.Authoring;

/// <summary>The author's overlay in a visit whose model is a 60 × 60 floor with marker points along x: the point under the
/// pointer in the model's own frame, in Blender's axes, and the copy key's entry.</summary>
public sealed class VisitAuthoringTests
{
    /// <summary>
    /// The callback writes a visit with three marker points into the run's own content folder and
    /// hands the result to the store the scene reads.
    /// </summary>
    private static AuthorRun Open() => new(AppHarness.NewFolder(), AppScenes.Visit,
        run => run.Store.visitData = VisitFixture.Write(run.ContentFolder, VisitFixture.ThreePoints, 3));

    /// <summary>
    /// Looked up again at each use, so it belongs to the run now open. The type needs its full name
    /// because plain Visit would resolve here to the namespace Palimpsest.Tests.Visit.
    /// </summary>
    private static Palimpsest.Visits.Visit Visit => SceneObject.Find("Visit")!.GetComponent<Palimpsest.Visits.Visit>()!;

    /// <summary>Points at the floor's point (x, 0, z) of the model's frame, the model turned by <paramref name="turn"/>.</summary>
    [Theory]
    [InlineData(0f, 5f, -7f, -5f, 7f)]
    [InlineData(90f, 5f, -7f, -5f, 7f)]
    [InlineData(-35f, -12f, 3f, 12f, -3f)]
    [InlineData(180f, 8f, 9f, -8f, -9f)]
    public void The_pointer_on_the_floor_reads_the_point_in_the_models_frame_and_in_blenders(float turn, float x, float z, float blenderX, float blenderY)
    {
        using var run = Open();
        // The target is computed from the turned model, so its place on the screen moves with the
        // turn while the expected local numbers do not: the 0 and 90 degree rows expect the same
        // result. A reading left in world axes would pass the first row and fail the second.
        Visit.Turn(turn);
        run.Step();
        run.PointAt(run.ScreenPointOf(Visit.asset!.Transform.TransformPoint(new Vector3(x, 0f, z))));

        var place = Assert.IsType<VisitPlace>(run.Overlay!.Place);
        Assert.True(Vector3.Distance(place.Point, new Vector3(x, 0f, z)) < 0.01f, $"read {place.Point}");
        Assert.True(Vector3.Distance(place.Blender, new Vector3(blenderX, blenderY, 0f)) < 0.01f, $"Blender {place.Blender}");
        Assert.Equal(VisitFixture.Title, place.Visit);
        // what the author sees: the numbers on the two lines
        Assert.Contains($"Visite {VisitFixture.Title}", Label("Reading"));
        // Invariant keeps the decimal point whatever the machine's culture. The first row gives "x
        // 5.000 · y 0.000 · z -7.000" here and "X -5.000 · Y 7.000 · Z 0.000" on the line below.
        Assert.Contains(Invariant($"x {x:F3} · y 0.000 · z {z:F3}"), Label("Reading"));
        Assert.Contains(Invariant($"X {blenderX:F3} · Y {blenderY:F3} · Z 0.000"), Label("Coordinates"));
    }

    [Fact]
    public void The_pointer_on_a_marker_reads_the_model_behind_it_and_at_its_foot_the_marker_points_own_position()
    {
        using var run = Open();
        for (var i = 0; i < 3; i++)
        {
            // where the GLB's "Marker" child stands: the point an author would have written
            var point = Visit.markers[i].Transform;
            run.PointAt(run.ScreenPointOf(point.Position));
            var place = Assert.IsType<VisitPlace>(run.Overlay!.Place);
            Assert.True(Vector3.Distance(place.Point, point.LocalPosition) < 0.01f, $"marker point {i}: read {place.Point}, it stands at {point.LocalPosition}");

            // the marker's own disc is not the model: the ray goes through it to the floor, from a camera high enough that
            // the ray through the disc comes down on the floor and not beyond it
            LookDownFromAbove(run);
            var head = Visit.MarkerOn(i)!.Transform.TransformPoint(Palimpsest.Visits.MarkerTemplate.HeadCentre);
            run.PointAt(run.ScreenPointOf(head));
            place = Assert.IsType<VisitPlace>(run.Overlay.Place);
            Assert.Equal(0f, place.Point.Y, 3);
        }
    }

    [Fact]
    public void The_copy_key_puts_the_visit_marker_entry_and_its_point_on_the_clipboard_and_in_the_journal()
    {
        using var run = Open();
        run.PointAt(run.ScreenPointOf(Visit.asset!.Transform.TransformPoint(new Vector3(6f, 0f, -4f))));
        run.Press(AuthorOverlay.CopyKey);

        var copied = JsonNode.Parse(run.Clipboard!);
        // Keys are compared as a sequence, so their order in the copied text counts too.
        Assert.Equal(["marker", "point", "blender"], copied.Keys);
        Assert.Equal(["title", "heading", "description", "pictures"], copied["marker"].Keys);
        Assert.Equal((MarkerEntries.NewTitle, "", ""), (copied["marker"]["title"].Text, copied["marker"]["heading"].Text, copied["marker"]["description"].Text));
        Assert.Equal(0, copied["marker"]["pictures"].Count);
        // Compared exactly, without the 0.01 tolerance used for Place, so float noise from the ray
        // would fail here if it reached the copied numbers.
        Assert.Equal((6.0, 0.0, -4.0), (copied["point"]["x"].AsDouble, copied["point"]["y"].AsDouble, copied["point"]["z"].AsDouble));
        Assert.Equal((-6.0, 4.0, 0.0), (copied["blender"]["x"].AsDouble, copied["blender"]["y"].AsDouble, copied["blender"]["z"].AsDouble));

        // One press must append one line. The journal holds the same marker entry as the clipboard
        // but keeps x, y and z flat beside it, with no Blender values.
        var line = Assert.Single(run.Journal());
        Assert.Equal(["time", "scene", "visit", "entry", "x", "y", "z"], line.Keys);
        Assert.Equal(("Visit", VisitFixture.Title), (line["scene"].Text, line["visit"].Text));
        Assert.True(line["entry"].DeepEquals(copied["marker"]));
        Assert.Equal((6.0, 0.0, -4.0), (line["x"].AsDouble, line["y"].AsDouble, line["z"].AsDouble));
        Assert.Equal(AuthorOverlay.CopiedMessage, run.Overlay!.Status);
        Assert.Empty(run.Engine.Errors);
    }

    [Fact]
    public void With_nothing_of_the_model_under_the_pointer_the_key_copies_nothing_and_says_so()
    {
        using var run = Open();
        run.PointAt(new Vector2(640f, 715f)); // the sky above the floor
        Assert.Null(run.Overlay!.Place);
        Assert.Equal("Aucun point du modèle sous le pointeur", Label("Reading"));
        Assert.Equal("", Label("Coordinates"));

        run.Press(AuthorOverlay.CopyKey);
        Assert.Equal(AuthorOverlay.NothingToCopyMessage, run.Overlay.Status);
        Assert.True(run.Overlay.StatusIsError);
        // The clipboard was not touched in this run, and the journal file must not even be created
        // by a refused copy.
        Assert.Null(run.Clipboard);
        Assert.False(File.Exists(run.JournalPath));
    }

    private static void LookDownFromAbove(AuthorRun run)
    {
        var camera = run.Camera.Transform;
        camera.SceneObject.GetComponent<Palimpsest.Visits.VisitCamera>()!.Enabled = false;
        camera.Position = new Vector3(0f, 70f, -60f);
        camera.LookAt(Vector3.Zero);
        run.Step();
    }

    private static string Label(string name) => SceneObject.Find(AuthorOverlayBuilder.Path + "/" + name)!.GetComponent<Text>()!.Value;
}
