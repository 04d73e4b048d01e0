using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Spheres;

/// <summary>Builds the Spheres scene: the sphere container with its controllers, the camera rig at the spheres' centre with
/// the focus ray, the reticle, the rotation buttons, the panels' and the slider's containers, the back button, the notice
/// for a group that cannot be shown, and the fader over everything.</summary>
public static class SpheresScene
{
    public const string BackCaption = "‹ Retour";
    public const string BackName = "Retour";
    public const string NoticeBackCaption = "Revenir";
    public const string CenterCaption = "Recentrer";
    public const string GyroCaption = "Gyroscope";
    public const string ManualCaption = "Manuel";
    public const float BandHeight = 200f;
    public const float FieldOfView = 65f;
    public const float SliderWidth = 1100f;

    public static void Build(Scene scene)
    {
        var container = new SceneObject(SphereGroup.ObjectName);
        var rig = BuildCamera();

        var canvas = UiObject.CreateCanvas().SceneObject;
        BuildReticle(canvas);
        // Beside the back button, so that an open panel on the right never hides the way to the other mode.
        var switches = At("Switch", canvas, TopLeft, new Vector2(290f, -40f), new Vector2(260f, 80f));
        TextButton("Center", canvas, TopLeft, new Vector2(570f, -40f), new Vector2(260f, 80f), CenterCaption, Palette.Cream, Palette.Ink, 30f);
        TextButton("Gyro", switches, TopLeft, Vector2.Zero, new Vector2(260f, 80f), GyroCaption, Palette.Cream, Palette.Ink, 30f);
        TextButton("Manual", switches, TopLeft, Vector2.Zero, new Vector2(260f, 80f), ManualCaption, Palette.Cream, Palette.Ink, 30f);
        var band = At("Slider Band", canvas, BottomCentre, Vector2.Zero, new Vector2(0f, BandHeight));
        band.Rect().AnchorMin = Vector2.Zero;
        band.Rect().AnchorMax = new Vector2(1f, 0f);
        band.Fill(Palette.Backdrop.WithAlpha(0.45f)).RaycastTarget = false;
        // Above the band, on its own dark tab: the band is too light over a bright panorama for small text.
        var hint = At("Hint", canvas, BottomCentre, new Vector2(0f, BandHeight + 10f), new Vector2(1400f, 40f));
        hint.Fill(Palette.Backdrop.WithAlpha(0.8f)).RaycastTarget = false;
        var hintText = Label(Filling("Text", hint), SpheresHint.DragHint, 22f, Palette.Cream, alignment: TextAnchor.MiddleCenter);
        // one line at the designed size; a larger text wraps and the band grows upwards from the slider
        var hintFit = hint.AddComponent<ContentSizeFitter>();
        hintFit.GrowOnly = true;
        hintFit.Caption = hintText;
        hintFit.Padding = new Vector2(0f, 12f);
        var sliderContainer = At("Slider Container", canvas, BottomCentre, new Vector2(0f, 60f), new Vector2(SliderWidth, SliderTemplates.Height));
        Filling("Sidebar Container", canvas);
        var back = TextButton("Back", canvas, TopLeft, new Vector2(40f, -40f), new Vector2(220f, 80f), BackCaption, Palette.Cream, Palette.Ink, 32f);
        back.SceneObject.ReadAs(BackName);
        var backControl = back.SceneObject.AddComponent<Back>();
        backControl.sceneName = AppScenes.Vuforia;
        var notice = BuildNotice(canvas, backControl);
        FadeBuilder.Build(canvas, delayFadeIn: false); // last, so that it covers everything

        var sphereTemplate = SphereTemplates.BuildSphere();
        var markerTemplate = SphereTemplates.BuildMarker();
        var sidebarTemplate = SidebarTemplate.Build();
        var sliderTemplate = SliderTemplates.BuildSlider();
        var buttonTemplate = SliderTemplates.BuildButton();

        var group = container.AddComponent<SphereGroup>();
        group.spherePrefab = sphereTemplate;
        group.markerPrefab = markerTemplate;
        group.sidebarPrefab = sidebarTemplate;
        group.unavailableNotice = notice;
        var slider = container.AddComponent<PeriodSlider>();
        slider.sphereContainer = container;
        slider.sliderPrefab = sliderTemplate;
        slider.buttonPrefab = buttonTemplate;

        var hintControl = hint.AddComponent<SpheresHint>();
        hintControl.group = group;
        hintControl.text = hintText;
        var clearance = band.AddComponent<PanelClearance>();
        clearance.group = group;
        clearance.slider = slider;
        clearance.canvas = canvas.GetComponent<Canvas>();
        clearance.sliderContainer = sliderContainer.Rect();
        clearance.hint = hint.Rect();
        clearance.hintText = hintText;

        var desk = new SceneObject("Desktop Controls");
        var shortcuts = desk.AddComponent<SpheresShortcuts>();
        shortcuts.group = group;
        shortcuts.slider = slider;
        shortcuts.camera = rig;
        desk.AddComponent<SphereMarkerClicks>();
        var keeper = desk.AddComponent<TemplateKeeper>();
        keeper.templates.AddRange([sphereTemplate, markerTemplate, sidebarTemplate, sliderTemplate, buttonTemplate]);
    }

    /// <summary>The main camera is the rig itself, so that the drag, the centring and the gyroscope turn one object, and the
    /// focus ray shares its position and line of sight.</summary>
    private static Camera BuildCamera()
    {
        var rig = new SceneObject(GyroscopicTouchCamera.ObjectName);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClip = 0.05f;
        camera.FarClip = 50f;
        camera.BackgroundColor = Palette.Backdrop;
        // The device drives the view whenever the component runs; "manual" switches the component off instead.
        rig.AddComponent<GyroscopicTouchCamera>().isGyroActive = true;
        rig.AddComponent<FocusOn>();
        return camera;
    }

    /// <summary>A small ring with a dot at the centre of the view: where the focus ray points.</summary>
    private static void BuildReticle(SceneObject canvas)
    {
        var reticle = At("Reticle", canvas, Centre, Vector2.Zero, new Vector2(44f, 44f));
        const float edge = 5f;
        const float tick = 16f;
        At("Shade", reticle, Centre, Vector2.Zero, new Vector2(12f, 12f)).Fill(Palette.Ink.WithAlpha(0.6f)).RaycastTarget = false;
        At("Dot", reticle, Centre, Vector2.Zero, new Vector2(6f, 6f)).Fill(Palette.Cream).RaycastTarget = false;
        foreach (var (name, anchor, size) in new[]
        {
            ("Top", TopCentre, new Vector2(edge, tick)), ("Bottom", BottomCentre, new Vector2(edge, tick)),
            ("Left", new Vector2(0f, 0.5f), new Vector2(tick, edge)), ("Right", new Vector2(1f, 0.5f), new Vector2(tick, edge)),
        })
        {
            At(name + " Shade", reticle, anchor, Vector2.Zero, size + new Vector2(4f, 4f), anchor).Fill(Palette.Ink.WithAlpha(0.6f)).RaycastTarget = false;
            At(name, reticle, anchor, Vector2.Zero, size, anchor).Fill(Palette.Cream).RaycastTarget = false;
        }
    }

    /// <summary>The notice's own button presses the scene's back button, so that Escape still goes back only once.</summary>
    private static SceneObject BuildNotice(SceneObject canvas, Back back)
    {
        var notice = At("Notice", canvas, Centre, Vector2.Zero, new Vector2(960f, 300f));
        Filling("Background", notice).Fill(Palette.Cream.WithAlpha(0.96f));
        At("Accent", notice, TopLeft, Vector2.Zero, new Vector2(960f, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Message", notice, TopCentre, new Vector2(0f, -56f), new Vector2(880f, 100f), SphereGroup.UnavailableMessage, 38f, Palette.Ink,
            FontStyle.Bold, TextAnchor.MiddleCenter);
        TextButton("Back", notice, BottomCentre, new Vector2(0f, 40f), new Vector2(360f, 80f), NoticeBackCaption,
            Palette.Terracotta, Palette.Cream, 30f).OnClick.AddListener(back.Click);
        notice.SetActive(false);
        return notice;
    }
}
