using System.Globalization;
using System.Numerics;
using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Tour.Targets;
using EngineVector3 = Palimpsest.Platform.Mathematics.Vector3;
using Vector2 = Palimpsest.Platform.Mathematics.Vector2;

namespace Palimpsest.Tests.Ar;

public class VuforiaSceneTests
{
    /// <summary>Where a picture point shows on a screen that the picture covers.</summary>
    private static Vector2 OnScreen(System.Numerics.Vector2 pixel, PictureBackend camera, int screenWidth, int screenHeight) =>
        ArProjection.PictureToScreen(pixel, camera.Width, camera.Height, screenWidth, screenHeight);

    /// <summary>Where the target's centre shows: the crossing of its diagonals.</summary>
    private static System.Numerics.Vector2 DiagonalsCrossing(TrackedTarget target)
    {
        var c = target.Corners;
        // p0 + s (p2 − p0) = p1 + t (p3 − p1)
        var d1 = c[2] - c[0];
        var d2 = c[3] - c[1];
        var denominator = d1.X * d2.Y - d1.Y * d2.X;
        var s = ((c[1].X - c[0].X) * d2.Y - (c[1].Y - c[0].Y) * d2.X) / denominator;
        return c[0] + d1 * s;
    }

    public static TheoryData<string, float, float, float, float, float, float> Poses => new()
    {
        // screen and picture (width × height @ vertical field of view), the target's centre, its turn about y and x, its height
        { "1280x720 640x480@50", 0f, 0f, 0.6f, 0f, 0f, 0.19f },
        { "1280x720 640x480@50", -0.15f, 0.08f, 0.7f, 0f, 0f, 0.19f },
        { "1280x720 640x480@50", 0.1f, -0.05f, 0.8f, 40f, 0f, 0.12f },
        { "1920x1080 1280x720@38", 0.12f, 0.1f, 1.2f, -30f, 25f, 0.27f },
        { "1024x768 1280x720@38", -0.2f, 0.12f, 0.9f, 15f, -20f, 0.19f },
        { "900x900 640x480@60", 0.05f, -0.2f, 1.5f, 0f, 45f, 0.19f },
    };

    private static (int, int, PictureBackend) Setup(string setup)
    {
        var parts = setup.Split(' ', 'x', '@');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), new PictureBackend(int.Parse(parts[2], CultureInfo.InvariantCulture), int.Parse(parts[3], CultureInfo.InvariantCulture), float.Parse(parts[4], CultureInfo.InvariantCulture)));
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_tracked_targets_marker_shows_over_the_target_in_the_picture_and_on_its_viewer_side(
        string setup, float x, float y, float z, float yaw, float pitch, float targetHeight)
    {
        var (width, height, camera) = Setup(setup);
        using var ar = new VuforiaHarness(width: width, height: height, backend: camera);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var target = ScriptedTargets.At("Cible Place D", new Vector3(x, y, z), rotation, TourTargets.PrintedWidth, targetHeight,
            pictureWidth: camera.Width, pictureHeight: camera.Height, fieldOfView: camera.FieldOfView);
        camera.Targets = [target];
        ar.Step(2);

        var marker = VuforiaHarness.Marker("D");
        Assert.True(marker.ActiveInHierarchy);
        var expected = OnScreen(DiagonalsCrossing(target), camera, width, height);
        var shown = VuforiaHarness.OnScreen(marker.Transform.Position);
        Assert.True(Vector2.Distance(expected, shown) < 1f, $"the marker shows at {shown}, the target's centre at {expected}");

        // Its medallion stands out of the printed face, towards the camera.
        var medallion = marker.Transform.Find("Medallion/Face")!.Position;
        Assert.True(medallion.Magnitude < marker.Transform.Position.Magnitude - 0.02f, "the medallion is not in front of the target");
        // Its outline's corners fall on the target's corners.
        var outline = marker.Transform.Find(TargetPlacer.FrameName)!;
        var corners = new[] { (-0.5f, 0.5f), (0.5f, 0.5f), (0.5f, -0.5f), (-0.5f, -0.5f) };
        for (var i = 0; i < 4; i++)
        {
            var drawn = VuforiaHarness.OnScreen(outline.TransformPoint(new EngineVector3(corners[i].Item1, corners[i].Item2, 0f)));
            var truth = OnScreen(target.Corners[i], camera, width, height);
            Assert.True(Vector2.Distance(truth, drawn) < 1f, $"the outline's corner {i} shows at {drawn}, the target's at {truth}");
        }
        // Its caption hangs just under the target's bottom edge, centred below it.
        var caption = ((RectTransform)SceneObject.Find("Canvas/" + VuforiaScene.CaptionsName + "/Cible Place D")!.Transform).ScreenRect;
        var under = VuforiaHarness.OnScreen(outline.TransformPoint(new EngineVector3(0f, -VuforiaScene.CaptionDrop, 0f)));
        Assert.True(MathF.Abs(caption.YMax - under.Y) < 1f && MathF.Abs(caption.Center.X - under.X) < 1f, $"the caption is at {caption}, not under {under}");
        var bottom = (OnScreen(target.Corners[2], camera, width, height).Y + OnScreen(target.Corners[3], camera, width, height).Y) / 2f;
        Assert.True(caption.YMax < bottom, "the caption covers the target");
    }

    [Theory]
    [InlineData(-0.6f)]
    [InlineData(0f)]
    public void A_target_reported_behind_the_camera_or_edge_on_shows_no_marker(float z)
    {
        using var ar = new VuforiaHarness();
        var pose = z < 0f
            ? new TrackedTarget("Cible Place D", ScriptedTargets.At("Cible Place D", new Vector3(0f, 0f, 0.6f), Quaternion.Identity, TourTargets.PrintedWidth).Corners,
                new Vector3(0f, 0f, z), Quaternion.Identity)
            : new TrackedTarget("Cible Place D", ScriptedTargets.At("Cible Place D", new Vector3(0f, 0f, 0.6f), Quaternion.Identity, TourTargets.PrintedWidth).Corners,
                new Vector3(0f, 0f, 0.6f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));
        ar.Backend.Track(pose);
        ar.Step(2);
        Assert.False(VuforiaHarness.Target("D").ActiveSelf);
        Assert.False(SceneObject.Find("Canvas/" + VuforiaScene.CaptionsName + "/Cible Place D")!.ActiveSelf);
        Assert.True(ar.Store.unlocked["D"]); // it is tracked all the same
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_title_reads_as_a_heading_beside_the_back_button_not_as_another_button(int width, int height)
    {
        using var ar = new VuforiaHarness(width: width, height: height);
        var title = SceneObject.Find("Canvas/Title")!;
        var text = title.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;
        var words = ((RectTransform)text.Transform).ScreenRect;
        var back = SceneObject.Find("Canvas/Back")!;
        var backWords = back.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!;

        Assert.Equal(VuforiaScene.Title, text.Value);
        Assert.Empty(title.GetComponentsInChildren<Button>(includeInactive: true));
        // No filled box behind the words, as the back button has behind its caption: at most a shade across the whole screen.
        Assert.DoesNotContain(SceneObject.Find("Canvas")!.GetComponentsInChildren<Image>(),
            image => image.Color.A > 0f && ((RectTransform)image.Transform).ScreenRect is var r && r.Contains(words.Center)
                && r.Width < 0.95f * width);
        Assert.True(text.FontSize > backWords.FontSize, "the title is no larger than a button's caption");
        Assert.False(words.Overlaps(((RectTransform)back.Transform).ScreenRect), "the title runs into the back button");
        Assert.InRange(words.XMax, 0f, width);
    }

    [Fact]
    public void A_caption_asks_for_a_click_and_no_label_speaks_of_touching()
    {
        using var ar = new VuforiaHarness();
        var labels = ar.Engine.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true))
            .Select(t => t.Value).ToList();
        Assert.Contains("Cliquez pour ouvrir", labels);
        Assert.DoesNotContain(labels, l => l.Contains("touch", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_pointer_turns_into_a_hand_over_a_marker_only()
    {
        using var ar = new VuforiaHarness();
        ar.Track("Cible Place C");
        ar.Step();
        var input = InputSystem.Of(ar.Engine);
        CursorShape At(Vector2 point)
        {
            input.Inject(RawInputFrame.Mouse(point, leftDown: false));
            ar.Step(2);
            return input.Cursor;
        }
        var back = ((RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect.Center;
        Assert.Equal(CursorShape.PointingHand, At(VuforiaHarness.OnScreen(VuforiaHarness.Marker("C").Transform.Position)));
        Assert.Equal(CursorShape.Arrow, At(new Vector2(100f, 300f)));
        Assert.Equal(CursorShape.Arrow, At(back));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void The_camera_picture_covers_the_view_keeping_its_aspect_and_each_pixel_shows_where_the_pose_projects(int width, int height)
    {
        using var ar = new VuforiaHarness(width: width, height: height);
        var picture = SceneObject.Find("AR Camera/Camera Image")!;
        Assert.True(picture.ActiveInHierarchy);
        Assert.Same(ar.Engine.Devices().Ar.CameraTexture, picture.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal((ScriptedArBackend.Width, ScriptedArBackend.Height), (ar.Engine.Devices().Ar.CameraTexture.Width, ar.Engine.Devices().Ar.CameraTexture.Height));

        var bottomLeft = VuforiaHarness.OnScreen(picture.Transform.TransformPoint(new EngineVector3(-0.5f, -0.5f, 0f)));
        var topRight = VuforiaHarness.OnScreen(picture.Transform.TransformPoint(new EngineVector3(0.5f, 0.5f, 0f)));
        var size = topRight - bottomLeft;
        Assert.True(bottomLeft.X <= 0.5f && bottomLeft.Y <= 0.5f && topRight.X >= width - 0.5f && topRight.Y >= height - 0.5f,
            $"the picture spans {bottomLeft} to {topRight}");
        Assert.True(MathF.Abs(bottomLeft.X) < 0.5f || MathF.Abs(bottomLeft.Y) < 0.5f, "the picture is larger than it needs to cover the view");
        Assert.Equal(ScriptedArBackend.Width / (float)ScriptedArBackend.Height, size.X / size.Y, 0.001f);
    }

    [Fact]
    public void The_camera_picture_survives_home_releasing_unused_assets_and_scenes_releasing_their_textures()
    {
        using var ar = new VuforiaHarness();
        ar.Click("Canvas/Back");
        Assert.True(ar.StepUntilScene(AppScenes.Home)); // Home releases every asset nothing refers to
        Palimpsest.Start.DLCManager.UnloadTextures();
        ar.App.Load(AppScenes.Vuforia);
        ar.Step(3);

        var texture = ar.Engine.Devices().Ar.CameraTexture;
        Assert.False(texture.IsDestroyed);
        Assert.Same(texture, SceneObject.Find("AR Camera/Camera Image")!.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Equal(ScriptedArBackend.Width, texture.Width);
    }

    [Fact]
    public void A_marker_shows_only_while_its_target_is_tracked_and_the_hint_while_none_is()
    {
        using var ar = new VuforiaHarness();
        var hint = SceneObject.Find("Canvas/Hint")!;
        var caption = SceneObject.Find("Canvas/" + VuforiaScene.CaptionsName + "/Cible Place B")!;
        Assert.True(hint.ActiveSelf);
        Assert.All(SerializableStore.SphereGroupIds, id => Assert.False(VuforiaHarness.Target(id).ActiveSelf));

        ar.Track("Cible Place B", "Cible Place E");
        ar.Step();
        Assert.Equal(["B", "E"], SerializableStore.SphereGroupIds.Where(id => VuforiaHarness.Target(id).ActiveSelf));
        Assert.False(hint.ActiveSelf);
        Assert.True(caption.ActiveSelf);
        // The caption hangs under its target.
        var captionTop = ((RectTransform)caption.Transform).ScreenRect;
        var markerAt = VuforiaHarness.OnScreen(VuforiaHarness.Marker("B").Transform.Position);
        Assert.True(captionTop.YMax < markerAt.Y && MathF.Abs(captionTop.Center.X - markerAt.X) < 1f, $"the caption is at {captionTop}");

        ar.Track("Cible Place E");
        ar.Step();
        Assert.False(VuforiaHarness.Target("B").ActiveSelf);
        Assert.False(caption.ActiveSelf);
        Assert.True(VuforiaHarness.Target("E").ActiveSelf);

        ar.Backend.Track();
        ar.Step();
        Assert.False(VuforiaHarness.Target("E").ActiveSelf);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>A camera that is still opening: no picture yet.</summary>
    private sealed class OpeningCamera : IArBackend
    {
        public ArBackendState State { get; set; } = ArBackendState.Starting;
        public string? Failure => null;
        public bool HasPicture { get; set; }
        public void Start() { }
        public ArFrame? TakeLatest() => HasPicture ? new ArFrame(1, 4, 2, new byte[32], 50f, []) : null;
        public void Dispose() { }
    }

    [Fact]
    public void Until_the_first_picture_arrives_the_hint_says_the_camera_is_opening()
    {
        var camera = new OpeningCamera();
        using var ar = new VuforiaHarness(backend: camera);
        var detail = SceneObject.Find("Canvas/Hint/Box/Detail")!.GetComponent<Text>()!;
        Assert.True(SceneObject.Find("Canvas/Hint")!.ActiveInHierarchy);
        Assert.Equal(ArSession.Opening, detail.Value);

        camera.State = ArBackendState.Running;
        camera.HasPicture = true;
        ar.Step();
        Assert.Equal(VuforiaScene.HintDetail, detail.Value);
        Assert.False(SceneObject.Find("Canvas/Notice")!.ActiveSelf);
    }

    [Fact]
    public void The_camera_starts_when_the_scene_opens_and_stops_when_it_is_left()
    {
        using var ar = new VuforiaHarness();
        Assert.Equal(1, ar.Backend.Starts);
        Assert.Same(ar.Backend, ar.Engine.Devices().Ar.Backend);
        Assert.False(ar.Backend.Disposed);

        ar.Click("Canvas/Back");
        Assert.True(ar.StepUntilScene(AppScenes.Home));
        Assert.True(ar.Backend.Disposed);
        Assert.Null(ar.Engine.Devices().Ar.Backend);
        Assert.Empty(ar.Engine.Devices().Ar.TrackedTargets);
    }

    [Theory]
    [InlineData(false, null, ArTrackingEngine.NoBackend)]
    [InlineData(true, "the webcam is busy", "the webcam is busy")]
    public void Without_a_camera_the_scene_says_so_in_french_and_its_button_leads_home(bool camera, string? failWith, string reason)
    {
        using var ar = new VuforiaHarness(camera: camera, failWith: failWith);
        ar.Step(5);

        var notice = SceneObject.Find("Canvas/Notice")!;
        Assert.True(notice.ActiveSelf);
        Assert.Equal(VuforiaScene.NoCameraMessage, SceneObject.Find("Canvas/Notice/Card/Message")!.GetComponent<Text>()!.Value);
        Assert.False(SceneObject.Find("Canvas/Hint")!.ActiveSelf);
        Assert.Equal([ArSession.FailureLogPrefix + reason], ar.Log.Where(l => l.StartsWith(ArSession.FailureLogPrefix, StringComparison.Ordinal)));
        Assert.Null(ar.Engine.Devices().Ar.Backend);
        Assert.Equal(camera ? 1 : 0, ar.Backend.Starts);
        Assert.Equal(camera, ar.Backend.Disposed);
        Assert.Empty(ar.Engine.Errors);

        ar.Click("Canvas/Notice/Card/Back");
        Assert.True(ar.StepUntilScene(AppScenes.Home));
    }

    [Fact]
    public void A_click_on_a_marker_goes_through_the_touch_relay_and_opens_its_group()
    {
        using var ar = new VuforiaHarness();
        ar.Engine.Devices().Permissions.Set(PermissionService.FineLocation, true);
        ar.Track("Cible Place B", "Cible Place F");
        ar.Step();
        ar.ClickMarker("F");

        Assert.Equal("F", ar.Store.sphereGroupID);
        Assert.False(ar.Store.backToHome);
        Assert.True(ar.StepUntilScene(AppScenes.Spheres));
    }

    [Fact]
    public void A_click_on_the_back_button_in_front_of_a_marker_is_the_buttons_alone()
    {
        using var ar = new VuforiaHarness();
        var back = ((RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect.Center;
        // A target seen where the back button stands, so that the button covers its marker.
        var camera = VuforiaHarness.Camera;
        var ray = camera.ScreenPointToRay(back);
        var at = ray.Origin + ray.Direction * (0.8f / ray.Direction.Z);
        ar.Backend.Track(ScriptedTargets.At("Cible Place C", new Vector3(at.X, at.Y, at.Z), Quaternion.Identity, TourTargets.PrintedWidth));
        ar.Step();
        Assert.True(Palimpsest.Platform.Physics.Physics.RaycastFromScreen(back, out var hit) && hit.SceneObject == VuforiaHarness.Marker("C"));

        ar.ClickAt(back);
        Assert.Null(ar.Store.sphereGroupID);
        Assert.True(ar.StepUntilScene(AppScenes.Home));
    }

    [Theory]
    [InlineData("Right", 1f, 0f)]
    [InlineData("Left", -1f, 0f)]
    [InlineData("Up", 0f, 1f)]
    [InlineData("Down", 0f, -1f)]
    public void Holding_an_arrow_key_turns_the_camera_at_its_rate(string key, float yaw, float pitch)
    {
        using var ar = new VuforiaHarness();
        var input = InputSystem.Of(ar.Engine);
        var pressed = Enum.Parse<Key>(key);
        for (var i = 0; i < 30; i++)
        {
            var frame = new RawInputFrame { MousePosition = new Vector2(640f, 360f) };
            frame.KeysDown.Add(pressed);
            input.Inject(frame);
        }
        input.Inject(new RawInputFrame { MousePosition = new Vector2(640f, 360f) });
        ar.Step(40);

        var turned = ArLook.DefaultKeyDegreesPerSecond * 30f / 60f;
        Assert.Equal(yaw * turned, ar.Backend.Looked.Yaw, 0.01f);
        Assert.Equal(pitch * turned, ar.Backend.Looked.Pitch, 0.01f);
    }

    [Theory]
    [InlineData(100f, 0f)]
    [InlineData(0f, -60f)]
    [InlineData(-40f, 30f)]
    public void A_drag_across_the_view_turns_the_camera_as_if_the_square_were_held(float dx, float dy)
    {
        using var ar = new VuforiaHarness();
        var input = InputSystem.Of(ar.Engine);
        var from = new Vector2(640f, 300f);
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 10; i++) input.Inject(RawInputFrame.Mouse(from + new Vector2(dx * i / 10f, dy * i / 10f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(dx, dy), leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        ar.Step(20);

        Assert.Equal(-dx * ArLook.DefaultDegreesPerPixel, ar.Backend.Looked.Yaw, 0.01f);
        Assert.Equal(-dy * ArLook.DefaultDegreesPerPixel, ar.Backend.Looked.Pitch, 0.01f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_turn_the_camera()
    {
        using var ar = new VuforiaHarness();
        var input = InputSystem.Of(ar.Engine);
        var from = ((RectTransform)SceneObject.Find("Canvas/Back")!.Transform).ScreenRect.Center;
        input.Inject(RawInputFrame.Mouse(from, leftDown: false));
        input.Inject(RawInputFrame.Mouse(from, leftDown: true));
        for (var i = 1; i <= 10; i++) input.Inject(RawInputFrame.Mouse(from + new Vector2(20f * i, 0f), leftDown: true));
        input.Inject(RawInputFrame.Mouse(from + new Vector2(200f, 0f), leftDown: false));
        ar.Step(20);
        Assert.Equal((0f, 0f), ar.Backend.Looked);
    }
}
