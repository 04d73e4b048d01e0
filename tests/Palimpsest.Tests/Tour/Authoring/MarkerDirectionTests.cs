using System.Numerics;
using System.Text.Json.Nodes;
using Palimpsest.Pack.Authoring;
using Palimpsest.Tests.Authoring;
using Palimpsest.Tests.Pack.Authoring;
using Palimpsest.Tour.Authoring;

namespace Palimpsest.Tests.Tour.Authoring;

public class MarkerDirectionTests(ExamplePack example) : IClassFixture<ExamplePack>
{
    [Theory]
    [InlineData(0, 0, 0, 0, 4.5)]          // the panorama's middle column
    [InlineData(90, 0, 4.5, 0, 0)]         // a quarter turn to the right
    [InlineData(-90, 0, -4.5, 0, 0)]
    [InlineData(180, 0, 0, 0, -4.5)]       // behind: the picture's left and right edges
    [InlineData(0, 90, 0, 4.5, 0)]
    [InlineData(0, -30, 0, -2.25, 3.897)]
    [InlineData(45, 30, 2.756, 2.25, 2.756)]
    [InlineData(-135, 10, -3.134, 0.781, -3.134)]
    public void Yaw_and_pitch_give_the_position_at_the_default_distance_and_back(double yaw, double pitch, float x, float y, float z)
    {
        var position = MarkerDirection.ToPosition(yaw, pitch);
        Assert.Equal(x, position.X, 0.001f);
        Assert.Equal(y, position.Y, 0.001f);
        Assert.Equal(z, position.Z, 0.001f);
        var (backYaw, backPitch) = MarkerDirection.FromPosition(position);
        Assert.Equal(pitch, backPitch, 1e-4);
        if (Math.Abs(pitch) < 90) Assert.Equal(yaw, backYaw, 1e-4);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(0, 2, 0, 0, 90)]
    [InlineData(0, -2, 0, 0, -90)]
    [InlineData(0, 0, -2, 180, 0)]
    public void Positions_on_the_axes_read_back_with_yaw_in_the_half_open_range(float x, float y, float z, double yaw, double pitch)
    {
        var (readYaw, readPitch) = MarkerDirection.FromPosition(new Vector3(x, y, z));
        Assert.Equal((yaw, pitch), (Math.Round(readYaw, 6), Math.Round(readPitch, 6)));
    }

    [Fact]
    public void The_example_tour_gives_each_sample_marker_as_a_direction_that_lands_on_its_position()
    {
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(example.Sample, PackLayout.ManifestFile)))!;
        var tour = JsonNode.Parse(File.ReadAllText(Path.Combine(example.Source, TourFile.Name)))!;
        var checkedMarkers = 0;
        foreach (var (group, g) in manifest["sphereGroups"]!.AsArray().Select((n, i) => (n!, i)))
            foreach (var (sphere, s) in group["spheres"]!.AsArray().Select((n, i) => (n!, i)))
                foreach (var (marker, k) in sphere["markers"]!.AsArray().Select((n, i) => (n!, i)))
                {
                    var authored = tour["sphereGroups"]![g]!["spheres"]![s]!["markers"]![k]!;
                    var position = MarkerDirection.ToPosition((double)authored["yaw"]!, (double)authored["pitch"]!);
                    var sample = new Vector3((float)marker["x"]!, (float)marker["y"]!, (float)marker["z"]!);
                    Assert.True(Vector3.Distance(sample, position) < 0.01f, $"{marker["title"]} of {group["title"]}/{sphere["title"]}: {sample} against {position}");
                    checkedMarkers++;
                }
        Assert.True(checkedMarkers > 50, $"only {checkedMarkers} markers");
    }
}
