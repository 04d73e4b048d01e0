using System.Numerics;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Platform.Tracking.Tests.Cameras;

public sealed class PinholeCameraTests
{
    // 640 × 480 with a 90° vertical field: the focal length is 240 pixels, so tan 45° lands on the frame's edge.
    private const float Focal = 240;

    public static TheoryData<float, float, Vector3, Vector2> Views => new()
    {
        // looking north, level: east is to the right, up is up
        { 0, 0, new(0, 0, 1), new(320, 240) },
        { 0, 0, new(1, 0, 1), new(320 + Focal, 240) },
        { 0, 0, new(0, 1, 1), new(320, 240 - Focal) },
        // looking east: north is to the left
        { 90, 0, new(1, 0, 1), new(320 - Focal, 240) },
        { 90, 0, new(1, 0, 0), new(320, 240) },
        // looking north and 45° up: the horizon straight ahead is at the bottom edge, the zenith tan 45° above the middle
        { 0, 45, new(0, 0, 1), new(320, 240 + Focal) },
        { 0, 45, new(0, 1, 0), new(320, 240 - Focal) },
        // looking south and 45° up: south-east, level, is down and to the left
        { 180, 45, new(0, 1, -1), new(320, 240) },
        { 180, 45, new(0, 0, -1), new(320, 240 + Focal) },
        { 180, 30, new(1, 0, -1), new(320 - Focal / MathF.Cos(MathF.PI / 6), 240 + Focal * MathF.Tan(MathF.PI / 6)) },
    };

    [Theory, MemberData(nameof(Views))]
    public void Points_fall_where_the_view_puts_them_and_their_rays_come_back(float yaw, float pitch, Vector3 point, Vector2 pixel)
    {
        var camera = new PinholeCamera(640, 480, 90, new ViewAngles(yaw, pitch));

        var projected = camera.Project(point);

        Assert.NotNull(projected);
        Assert.Equal(pixel.X, projected.Value.X, 0.01f);
        Assert.Equal(pixel.Y, projected.Value.Y, 0.01f);
        var ray = Vector3.Normalize(camera.Ray(pixel.X, pixel.Y));
        Approx.Equal(1, Vector3.Dot(ray, Vector3.Normalize(point)), 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, -1)]
    [InlineData(90, 0, 0.04f, 3, 1)]
    public void Points_behind_or_on_the_camera_plane_fall_nowhere(float yaw, float pitch, float x, float y, float z) =>
        Assert.Null(new PinholeCamera(640, 480, 90, new ViewAngles(yaw, pitch)).Project(new Vector3(x, y, z)));
}
