using System.Numerics;
using Palimpsest.Platform.Automation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;

namespace Palimpsest.Platform.Tests.Automation;

public class ArScriptTests
{
    private const float PrintedWidth = 0.19f;

    private static (ScriptRunner Runner, int ExitCode) Run(TestEngine t, string script, Action? everyFrame = null)
    {
        ScriptSteps.RealSeconds.Set(t.Engine, () => t.Engine.Time.Time);
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        runner.Install(t.Engine);
        t.Host.StepUntil(() => { everyFrame?.Invoke(); return t.Engine.Application.QuitRequested; }, 200);
        return (runner, t.Engine.Application.ExitCode ?? -1);
    }

    private static TestEngine Engine()
    {
        var t = new TestEngine();
        PlatformSystems.InstallAll(t.Engine);
        return t;
    }

    [Fact]
    public void A_scripted_camera_reports_the_named_targets_also_when_started_after_them_and_none_once_cleared()
    {
        using var t = Engine();
        var ar = t.Engine.Devices().Ar;
        var seen = new List<string>();
        var (runner, exit) = Run(t, "ar-backend scripted\nar-track \"Cible Place C\" \"Cible Place A\"\nwait 0.1\nar-clear\nwait 0.1", () =>
        {
            if (ar.Backend is null) ar.StartCamera(); // the scene opens after the targets were named
            seen.Add(string.Join(",", ar.TrackedTargets.Select(x => x.Name)));
        });

        Assert.Equal((0, null), (exit, runner.Failure));
        Assert.Contains("Cible Place C,Cible Place A", seen);
        Assert.Equal("", seen[^1]);
    }

    [Fact]
    public void Targets_named_together_stand_side_by_side_and_their_corners_match_their_pose()
    {
        var targets = ScriptedTargets.SideBySide(PrintedWidth, "Cible Place A", "Cible Place B", "Cible Place C");
        var focal = ScriptedArBackend.Height / 2f / MathF.Tan(ScriptedArBackend.FieldOfView * MathF.PI / 360f);
        Assert.True(targets[0].Position.X < targets[1].Position.X && targets[1].Position.X < targets[2].Position.X);
        foreach (var target in targets)
        {
            var width = (target.Corners[1].X - target.Corners[0].X) * target.Position.Z / focal;
            Assert.Equal(PrintedWidth, width, 0.0001f);
            var centre = (target.Corners[0] + target.Corners[2]) / 2f;
            Assert.Equal(ScriptedArBackend.Width / 2f + focal * target.Position.X / target.Position.Z, centre.X, 0.01f);
            Assert.Equal(ScriptedArBackend.Height / 2f, centre.Y, 0.01f);
            Assert.InRange(centre.X, 100f, ScriptedArBackend.Width - 100f);
        }
    }

    [Theory]
    [InlineData(0.19f)]
    [InlineData(0.3f)]
    public void Script_targets_are_as_wide_as_the_application_says_its_targets_are(float printedWidth)
    {
        using var t = Engine();
        var ar = t.Engine.Devices().Ar;
        ar.TargetWidth = printedWidth;
        var widths = new List<float>();

        var (_, exit) = Run(t, "ar-backend scripted\nar-track \"Cible Place C\"\nwait 0.1", () =>
        {
            if (ar.Backend is null) ar.StartCamera();
            widths.AddRange(ar.TrackedTargets.Select(x => (x.Corners[1].X - x.Corners[0].X) * x.Position.Z));
        });

        var focal = ScriptedArBackend.Height / 2f / MathF.Tan(ScriptedArBackend.FieldOfView * MathF.PI / 360f);
        Assert.Equal(0, exit);
        Assert.NotEmpty(widths);
        Assert.All(widths, w => Assert.Equal(printedWidth, w / focal, 0.0001f));
    }

    [Fact]
    public void A_target_off_the_middle_has_its_corners_where_a_pinhole_camera_sees_them()
    {
        const float focal = 400f;
        // 800 × 600 at the field of view whose focal length is 400 pixels: 2 atan(300 / 400).
        var fieldOfView = 2f * MathF.Atan(300f / focal) * 180f / MathF.PI;
        var target = ScriptedTargets.At("T", new Vector3(0.1f, -0.05f, 0.8f), Quaternion.Identity, width: 0.2f, height: 0.12f,
            pictureWidth: 800, pictureHeight: 600, fieldOfView: fieldOfView);
        float U(float x) => 400f + focal * x / 0.8f;
        float V(float y) => 300f - focal * y / 0.8f;
        Vector2[] expected = [new(U(0f), V(0.01f)), new(U(0.2f), V(0.01f)), new(U(0.2f), V(-0.11f)), new(U(0f), V(-0.11f))];
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, target.Corners[i].X, 0.01f);
            Assert.Equal(expected[i].Y, target.Corners[i].Y, 0.01f);
        }
    }

    [Theory]
    [InlineData("ar-backend failing \"the webcam is busy\"", "the webcam is busy")]
    [InlineData("ar-backend failing", "the scripted camera failed")]
    public void A_failing_scripted_camera_fails_with_its_reason(string script, string reason)
    {
        using var t = Engine();
        var (_, exit) = Run(t, script);
        Assert.Equal(0, exit);
        var ar = t.Engine.Devices().Ar;
        ar.StartCamera();
        Assert.Equal((ArBackendState.Failed, reason), (ar.CameraState, ar.CameraFailure));
    }

    private sealed class OtherCamera : IArBackend
    {
        public ArBackendState State => ArBackendState.Running;
        public string? Failure => null;
        public void Start() { }
        public ArFrame? TakeLatest() => null;
        public void Dispose() { }
    }

    [Theory]
    [InlineData("ar-backend webcam", "script:1: ar-backend: \"webcam\" is neither scripted nor failing")]
    [InlineData("ar-backend", "script:1: ar-backend: missing argument 1")]
    [InlineData("\nar-track", "script:2: ar-track: name at least one target")]
    [InlineData("ar-clear", "script:1: ar-clear: the AR camera is not scripted (use ar-backend scripted first)")]
    public void A_bad_ar_command_fails_with_its_line(string script, string failure)
    {
        using var t = Engine();
        t.Engine.Devices().Ar.UseBackend(() => new OtherCamera());
        t.Engine.Devices().Ar.StartCamera();
        var (runner, exit) = Run(t, script);
        Assert.Equal((1, failure), (exit, runner.Failure));
    }
}
