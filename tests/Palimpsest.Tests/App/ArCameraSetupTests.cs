using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Cameras;
using Palimpsest.Tour.Targets;

namespace Palimpsest.Tests.App;

public sealed class ArCameraSetupTests
{
    private static readonly string[] Groups = ["A", "B", "C", "D", "E", "F"];

    private static string Cache() => Directory.CreateTempSubdirectory("ar-cache-").FullName;

    private static Action<string> Writing(params string[] groups) => dir =>
    {
        Directory.CreateDirectory(dir);
        foreach (var id in groups) File.WriteAllText(Path.Combine(dir, id + ".png"), id);
    };

    [Fact]
    public void Targets_are_made_once_beside_the_sample_pack_and_kept()
    {
        var cache = Cache();
        var log = new List<string>();
        var writes = 0;
        void Write(string dir) { writes++; Writing(Groups)(dir); }
        // left by an earlier run of this process id that stopped half-way
        var stale = ArCameraSetup.TargetsFolder(cache) + ".partial-" + Environment.ProcessId;
        Writing("A", "Z")(stale);

        var folder = ArCameraSetup.EnsureTargets(cache, log.Add, Write);
        var again = ArCameraSetup.EnsureTargets(cache, log.Add, Write);

        Assert.Equal(Path.Combine(cache, "targets-v1"), folder);
        Assert.Equal(folder, again);
        Assert.Equal(1, writes);
        Assert.Equal("C", File.ReadAllText(Path.Combine(folder, "C.png")));
        Assert.False(File.Exists(Path.Combine(folder, "Z.png")));
        Assert.Equal([folder], Directory.GetDirectories(cache));
        Assert.Equal(["AR target pictures written to " + folder], log);
    }

    public static TheoryData<string, Action<string>> Failures => new()
    {
        { "not drawn yet", dir => { Directory.CreateDirectory(dir); throw new NotImplementedException("not drawn yet"); } },
        { "disk full", dir => { Writing("A")(dir); throw new IOException("disk full"); } },
        { "The bundled font is missing", dir => throw new InvalidOperationException("The bundled font is missing") },
        { "the target set wrote no A.png to F.png", Writing("A", "B", "C") },
    };

    [Theory, MemberData(nameof(Failures))]
    public void Targets_that_cannot_be_made_are_logged_and_leave_nothing_half_written(string reason, Action<string> write)
    {
        var cache = Cache();
        var log = new List<string>();

        var folder = ArCameraSetup.EnsureTargets(cache, log.Add, write);

        Assert.Equal([$"The AR target pictures could not be made in {folder}: {reason}"], log);
        Assert.Empty(Directory.GetFileSystemEntries(cache));
        Assert.Empty(ArCameraSetup.Targets(folder).Targets);
        // the next start tries again
        ArCameraSetup.EnsureTargets(cache, log.Add, Writing(Groups));
        Assert.Equal(6, ArCameraSetup.Targets(folder).Targets.Count);
    }

    [Fact]
    public void Pictures_are_read_in_group_order_and_named_for_their_scene_objects()
    {
        var folder = Directory.CreateTempSubdirectory("targets-").FullName;
        foreach (var id in new[] { "C", "A", "F" }) File.WriteAllBytes(Path.Combine(folder, id + ".png"), [0]);
        File.WriteAllBytes(Path.Combine(folder, "G.png"), [0]);

        var names = ArCameraSetup.Targets(folder).Targets.Select(t => t.Name);

        Assert.Equal(["Cible Place A", "Cible Place C", "Cible Place F"], names);
    }

    [Fact]
    public void An_incomplete_older_folder_is_replaced()
    {
        var cache = Cache();
        Writing("A")(ArCameraSetup.TargetsFolder(cache));

        var folder = ArCameraSetup.EnsureTargets(cache, _ => { }, Writing(Groups));

        Assert.Equal(Groups.Select(TourTargets.ObjectName), ArCameraSetup.Targets(folder).Targets.Select(t => t.Name));
    }

    [Fact]
    public void The_camera_opened_is_logged()
    {
        var log = new List<string>();

        using var camera = ArCameraSetup.Open(CameraChoice.Parse("virtual"), Cache(), log.Add);

        Assert.Equal(["AR camera: virtual square"], log);
    }

    [Fact]
    public void A_camera_that_cannot_open_is_logged_with_the_reason_and_still_fails()
    {
        var log = new List<string>();
        var missing = Path.Combine(Cache(), "nothing-here");

        var e = Assert.Throws<CameraUnavailableException>(() => ArCameraSetup.Open(CameraChoice.Parse("file:" + missing), Cache(), log.Add));

        Assert.Equal(["AR camera: none, " + e.Message], log);
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void With_a_camera_asked_for_the_ar_engine_starts_the_tracker_on_it()
    {
        var folder = Cache();
        using var engine = AppRunner.CreateEngine(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            Camera = CameraChoice.Parse("virtual"),
        }, logToConsole: false);
        var ar = engine.Devices().Ar;

        Assert.Null(ar.Backend);
        ar.StartCamera();

        Assert.IsType<TrackingBackend>(ar.Backend);
        ar.StopCamera();
    }

    [Fact]
    public void Without_a_camera_asked_for_the_ar_engine_has_none()
    {
        using var app = new AppHarness();
        var ar = app.Engine.Devices().Ar;

        ar.StartCamera();

        Assert.Null(ar.Backend);
        Assert.Equal(ArTrackingEngine.NoBackend, ar.CameraFailure);
    }

    [Theory]
    [InlineData("--camera", "phone", "--camera: a camera is auto, webcam[:N], file:PATH or virtual, not \"phone\".")]
    [InlineData("PALIMPSEST_CAMERA", "webcam:one", "--camera: webcam:N takes a device number (0, 1, ...), not \"one\".")]
    [InlineData("--camera", "file:", "--camera: file:PATH takes the path of a video or of a folder of PNG or JPEG frames.")]
    public async Task A_camera_that_is_no_camera_stops_the_start_with_the_reason(string where, string value, string message)
    {
        var folder = Cache();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Palimpsest.dll"), "--headless", "--frames", "1",
                     "--data-dir", Path.Combine(folder, "data"), "--cache-dir", Path.Combine(folder, "cache") })
            start.ArgumentList.Add(a);
        if (where.StartsWith("--", StringComparison.Ordinal)) { start.ArgumentList.Add(where); start.ArgumentList.Add(value); }
        else start.Environment[where] = value;

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Equal(message, (await error).Trim());
    }
}
