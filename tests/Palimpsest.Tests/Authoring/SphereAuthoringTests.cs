using System.Globalization;
using System.Text.RegularExpressions;
using Palimpsest.App;
using Palimpsest.Authoring;
using Palimpsest.Pack.Authoring;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Json;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using Palimpsest.Tests.E2e;
using Palimpsest.Tests.Visits;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Tests.Authoring;

/// <summary>The author's overlay in the panorama of the sample's group "A": the pointer on a marker reads the x, y, z the
/// manifest gives it, and the copy key hands on a tour.json marker entry for that direction.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class SphereAuthoringTests(SamplePackContent content) : IClassFixture<SamplePackContent>
{
    private AuthorRun Open()
    {
        var folder = AppHarness.NewFolder();
        WindowRun.CopyFolder(content.DataDir, Path.Combine(folder, "data"));
        return new AuthorRun(folder, AppScenes.Spheres, run =>
        {
            run.Store.sphereGroupID = "A";
            run.Store.backToHome = true;
        });
    }

    private static SphereGroup Group => SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<SphereGroup>()!;

    /// <summary>Marker <paramref name="q"/> of sphere <paramref name="sphere"/>.</summary>
    private static SceneObject MarkerOf(int sphere, int q) => Group.spheres[sphere].Transform.GetChild(q).SceneObject;

    private static Vector3 ManifestPosition(SceneObject marker)
    {
        var entry = Group.markersData[marker.GetComponent<SphereMarker>()!.index];
        return new Vector3(entry["x"].AsFloat, entry["y"].AsFloat, entry["z"].AsFloat);
    }

    /// <summary>Turns the view so that the marker shows <paramref name="aside"/> degrees off the middle, and puts the pointer on it.</summary>
    private static void PointAtMarker(AuthorRun run, SceneObject marker, float aside)
    {
        var camera = run.Camera.Transform;
        camera.LookAt(marker.Transform.Position);
        camera.Rotate(Vector3.Up, aside, Space.World);
        run.Step();
        run.PointAt(run.ScreenPointOf(marker.Transform.Position));
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0f, 1, 14f)]
    [InlineData(90f, 0, -12f)]
    [InlineData(-143.5f, 1, 9f)]
    [InlineData(200f, 0, -6f)]
    public void The_pointer_on_a_marker_reads_its_manifest_x_y_z_and_direction_whatever_the_north_turn(float northTurn, int q, float aside)
    {
        using var run = Open();
        SceneObject.Find(SphereGroup.ObjectName)!.Transform.Rotation = Quaternion.Euler(0f, northTurn, 0f);
        var marker = MarkerOf(0, q);
        PointAtMarker(run, marker, aside);

        var expected = ManifestPosition(marker);
        var (yaw, pitch) = MarkerDirection.FromPosition(new System.Numerics.Vector3(expected.X, expected.Y, expected.Z));
        var place = Assert.IsType<SpherePlace>(run.Overlay!.Place);
        Assert.Equal(("A", 0), (place.Group, place.Sphere));
        Assert.InRange(place.Yaw, yaw - 0.051, yaw + 0.051);
        Assert.InRange(place.Pitch, pitch - 0.051, pitch + 0.051);
        Assert.True(Vector3.Distance(place.Position, expected) < 0.01f, $"read {place.Position}, the manifest has {expected}");

        // what the author sees: the numbers on the two lines
        var reading = Label("Reading");
        var coordinates = Label("Coordinates");
        Assert.InRange(Number(reading, "yaw"), yaw - 0.051, yaw + 0.051);
        Assert.InRange(Number(reading, "pitch"), pitch - 0.051, pitch + 0.051);
        Assert.InRange(Number(coordinates, "x"), expected.X - 0.01, expected.X + 0.01);
        Assert.InRange(Number(coordinates, "y"), expected.Y - 0.01, expected.Y + 0.01);
        Assert.InRange(Number(coordinates, "z"), expected.Z - 0.01, expected.Z + 0.01);
        Assert.Contains(Group.spheres[0].Name, reading);
    }

    [Fact]
    public void The_copy_key_puts_a_sphere_marker_entry_on_the_clipboard_and_appends_one_journal_line_per_press()
    {
        using var run = Open();
        var first = MarkerOf(0, 0);
        PointAtMarker(run, first, 5f);
        run.Press(AuthorOverlay.CopyKey);

        var entry = JsonNode.Parse(run.Clipboard!);
        AssertSphereMarkerShape(entry);
        Assert.Equal(MarkerEntries.NewTitle, entry["title"].Text);
        Assert.Equal(AuthorOverlay.CopiedMessage, run.Overlay!.Status);
        Assert.False(run.Overlay.StatusIsError);

        var line = Assert.Single(run.Journal());
        Assert.Equal(["time", "scene", "group", "sphere", "period", "entry", "x", "y", "z"], line.Keys);
        // the host's clock, in UTC
        Assert.Equal("2026-06-21T09:30:15.0000000Z", line["time"].Text);
        Assert.Equal(("Spheres", "A", 0, Group.spheres[0].Name), (line["scene"].Text, line["group"].Text, line["sphere"].AsInt, line["period"].Text));
        Assert.True(line["entry"].DeepEquals(entry), "the journal's entry is not the one copied");
        var expected = ManifestPosition(first);
        Assert.True(Vector3.Distance(new Vector3(line["x"].AsFloat, line["y"].AsFloat, line["z"].AsFloat), expected) < 0.01f);

        // the next period: its own marker, and a second line after the first
        var slider = SceneObject.Find(SphereGroup.ObjectName)!.GetComponent<PeriodSlider>()!;
        slider.Next();
        Assert.True(run.App.Host.StepUntil(() => !slider.sliding, 120), "the slide did not end");
        run.Step(2);
        var second = MarkerOf(1, 0);
        PointAtMarker(run, second, -5f);
        run.Clock.Advance(TimeSpan.FromSeconds(90));
        run.Press(AuthorOverlay.CopyKey);
        var lines = run.Journal();
        Assert.Equal(2, lines.Count);
        Assert.True(lines[0].DeepEquals(line), "the first line changed");
        Assert.Equal((1, Group.spheres[1].Name), (lines[1]["sphere"].AsInt, lines[1]["period"].Text));
        Assert.Equal("2026-06-21T09:31:45.0000000Z", lines[1]["time"].Text);
        Assert.True(Vector3.Distance(new Vector3(lines[1]["x"].AsFloat, lines[1]["y"].AsFloat, lines[1]["z"].AsFloat), ManifestPosition(second)) < 0.01f);
        Assert.Empty(run.Engine.Errors);

        // the confirmation goes after a while
        run.Step((int)(AuthorOverlay.StatusSeconds * 60f) + 2);
        Assert.Null(run.Overlay.Status);
    }

    [Fact]
    public void A_journal_that_cannot_be_written_shows_the_error_keeps_the_clipboard_and_the_next_press_writes_again()
    {
        using var run = Open();
        Directory.CreateDirectory(run.JournalPath); // a folder where the file should be: the disk refuses, even to root
        PointAtMarker(run, MarkerOf(0, 0), 0f);
        run.Press(AuthorOverlay.CopyKey);

        Assert.True(run.Overlay!.StatusIsError);
        Assert.Equal(AuthorOverlay.ErrorColor, SceneObject.Find(AuthorOverlayBuilder.Path + "/Status")!.GetComponent<Text>()!.Color);
        Assert.StartsWith(AuthorOverlay.JournalFailedMessage(run.JournalPath, ""), run.Overlay.Status);
        Assert.True(Label("Status").Length > 0 && SceneObject.Find(AuthorOverlayBuilder.Path + "/Status")!.ActiveInHierarchy);
        AssertSphereMarkerShape(JsonNode.Parse(run.Clipboard!));
        Assert.Contains(run.Engine.Log.Lines, l => l.StartsWith("The marker could not be added to " + run.JournalPath, StringComparison.Ordinal));
        Assert.Empty(run.Engine.Errors);

        Directory.Delete(run.JournalPath);
        run.Press(AuthorOverlay.CopyKey);
        Assert.Equal(AuthorOverlay.CopiedMessage, run.Overlay.Status);
        Assert.Single(run.Journal());
    }

    /// <summary>The keys and kinds of a sphere marker in tour.json, in their order.</summary>
    internal static void AssertSphereMarkerShape(JsonNode entry)
    {
        Assert.Equal(["title", "heading", "description", "pictures", "yaw", "pitch"], entry.Keys);
        Assert.True(entry["title"].IsString && entry["title"].Text!.Length > 0);
        Assert.True(entry["heading"].IsString && entry["description"].IsString);
        Assert.True(entry["pictures"].IsArray && entry["pictures"].Count <= 3);
        Assert.True(entry["yaw"].IsNumber && entry["pitch"].IsNumber);
        Assert.InRange(entry["yaw"].AsDouble, -180.0, 180.0);
        Assert.NotEqual(-180.0, entry["yaw"].AsDouble);
        Assert.InRange(entry["pitch"].AsDouble, -90.0, 90.0);
        // to the tenth of a degree, as an author writes it
        Assert.Equal(Math.Round(entry["yaw"].AsDouble, 1), entry["yaw"].AsDouble);
        Assert.Equal(Math.Round(entry["pitch"].AsDouble, 1), entry["pitch"].AsDouble);
    }

    private static string Label(string name) => SceneObject.Find(AuthorOverlayBuilder.Path + "/" + name)!.GetComponent<Text>()!.Value;

    private static double Number(string text, string name)
    {
        var match = Regex.Match(text, @"(?:^|\s)" + name + @" (-?\d+\.\d+)");
        Assert.True(match.Success, $"no {name} in \"{text}\"");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
