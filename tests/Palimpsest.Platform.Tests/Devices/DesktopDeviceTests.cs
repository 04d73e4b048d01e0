using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;

namespace Palimpsest.Platform.Tests.Devices;

public class DesktopDeviceTests
{
    [Fact]
    public void A_run_stands_for_a_desktop_whose_sensors_read_nothing_even_when_switched_on()
    {
        using var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        var sensors = t.Engine.Devices().Sensors;
        sensors.Gyroscope.Enabled = true;
        sensors.Compass.Enabled = true;
        t.Step(3);

        Assert.IsType<DesktopDevice>(sensors);
        Assert.False(sensors.SupportsGyroscope);
        Assert.False(sensors.SupportsAccelerometer);
        Assert.Equal(Quaternion.Identity, sensors.Gyroscope.Attitude);
        Assert.Equal(Vector3.Zero, sensors.Gyroscope.RotationRateUnbiased);
        Assert.Equal(Vector3.Zero, sensors.Accelerometer.Acceleration);
        Assert.Equal((0f, 0f), (sensors.Compass.TrueHeading, sensors.Compass.MagneticHeading));
    }

    [Fact]
    public void Location_stays_off_on_a_desktop_after_the_permission_was_granted_and_a_start_fails()
    {
        using var t = new TestEngine();
        var devices = t.Engine.Devices();
        devices.Permissions.Set(PermissionService.FineLocation, true);

        devices.Sensors.Location.Start();

        Assert.True(devices.Permissions.IsGranted(PermissionService.FineLocation));
        Assert.False(devices.Sensors.Location.IsEnabledByUser);
        Assert.Equal(LocationServiceStatus.Failed, devices.Sensors.Location.Status);
    }

    [Fact]
    public void A_location_service_runs_when_the_user_has_it_on_fails_when_they_switch_it_off_and_stops_when_told()
    {
        var location = new LocationService(enabledByUser: true);
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);
        location.Start();
        Assert.Equal((LocationServiceStatus.Running, ILocationService.DefaultAccuracyInMeters),
            (location.Status, location.DesiredAccuracyInMeters));

        location.SetEnabledByUser(false);
        Assert.Equal(LocationServiceStatus.Failed, location.Status);
        location.SetEnabledByUser(true);
        Assert.Equal(LocationServiceStatus.Failed, location.Status);
        location.Start(25f);
        Assert.Equal((LocationServiceStatus.Running, 25f), (location.Status, location.DesiredAccuracyInMeters));
        location.Stop();
        location.SetEnabledByUser(false);
        Assert.Equal(LocationServiceStatus.Stopped, location.Status);
    }
}
