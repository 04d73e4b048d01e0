using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Spheres;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Visits;

/// <summary>Builds the Visit scene: the model's stage, the touch relay, the panels' container, the period tag, the back
/// button, the notice for a visit that cannot be shown, the marker focus frame, and the fader over everything.</summary>
public static class VisitScene
{
    public const string BackCaption = "‹ Accueil";
    public const string Hint = "Glissez pour tourner la place · cliquez sur un repère pour en savoir plus";
    public const string NoticeBackCaption = "Retour à l'accueil";

    public static void Build(Scene scene)
    {
        var (visitObject, framing) = VisitStage.Build();
        var canvas = UiObject.CreateCanvas().SceneObject;
        BuildPeriod(canvas);
        // the model and the ground behind the hint are light in places: the hint sits on a dark tab of its own
        var plate = At("Hint Plate", canvas, BottomLeft, new Vector2(32f, 30f), new Vector2(TextLayout.MeasureWidth(Hint, FontStyle.Normal, 24f) + 32f, 48f));
        plate.Fill(Palette.Backdrop.WithAlpha(0.8f)).RaycastTarget = false;
        var hint = LabelAt("Hint", canvas, BottomLeft, new Vector2(48f, 36f), new Vector2(1100f, 40f), Hint, 24f, Palette.Cream);
        PlateBehind.Place(plate, hint);
        var focus = BuildFocusFrame(canvas);
        Filling("Sidebar Container", canvas);
        var back = TextButton("Back", canvas, TopLeft, new Vector2(40f, -40f), new Vector2(220f, 80f), BackCaption, Palette.Cream, Palette.Ink, 32f);
        back.SceneObject.ReadAs(NoticeBackCaption);
        var backControl = back.SceneObject.AddComponent<Back>();
        if (canvas.Transform.Find("Period") is { } period) FollowBeside.Place(period.SceneObject, back.SceneObject);
        backControl.sceneName = AppScenes.Home;
        var notice = BuildNotice(canvas, backControl);
        FadeBuilder.Build(canvas, delayFadeIn: false); // last, so that it covers everything

        var sidebarTemplate = SidebarTemplate.Build();
        var markerTemplate = MarkerTemplate.Build();
        var visit = visitObject.AddComponent<Visit>();
        visit.sidebarPrefab = sidebarTemplate;
        visit.markerPrefab = markerTemplate;
        visit.unavailableNotice = notice;
        framing.visit = visit;
        focus.visit = visit;

        var relay = new SceneObject("Touch Relay");
        relay.AddComponent<OnTouchDown>();
        relay.AddComponent<MarkerCursor>();
        var shortcuts = relay.AddComponent<VisitShortcuts>();
        shortcuts.visit = visit;
        shortcuts.visitCamera = framing;
        shortcuts.focus = focus;
        var keeper = relay.AddComponent<TemplateKeeper>();
        keeper.templates.Add(sidebarTemplate);
        keeper.templates.Add(markerTemplate);
    }

    private static void BuildPeriod(SceneObject canvas)
    {
        var period = At("Period", canvas, TopLeft, new Vector2(290f, -40f), new Vector2(220f, 80f));
        period.Fill(Palette.Terracotta);
        Tag(period, "", 36f, Palette.Cream);
    }

    private static MarkerFocus BuildFocusFrame(SceneObject canvas)
    {
        var holder = Filling("Marker Focus", canvas);
        var frame = At("Frame", holder, BottomLeft, Vector2.Zero, new Vector2(MarkerFocus.FrameSize, MarkerFocus.FrameSize), Centre);
        const float edge = 6f;
        At("Top", frame, TopCentre, Vector2.Zero, new Vector2(MarkerFocus.FrameSize, edge)).Fill(Palette.Cream).RaycastTarget = false;
        At("Bottom", frame, BottomCentre, Vector2.Zero, new Vector2(MarkerFocus.FrameSize, edge)).Fill(Palette.Cream).RaycastTarget = false;
        At("Left", frame, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(edge, MarkerFocus.FrameSize)).Fill(Palette.Cream).RaycastTarget = false;
        At("Right", frame, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(edge, MarkerFocus.FrameSize)).Fill(Palette.Cream).RaycastTarget = false;
        frame.SetActive(false);
        return holder.AddComponent<MarkerFocus>();
    }

    /// <summary>The notice's own button presses the scene's back button, so that Escape still goes back only once.</summary>
    private static SceneObject BuildNotice(SceneObject canvas, Back back)
    {
        var notice = At("Notice", canvas, Centre, new Vector2(0f, 0f), new Vector2(960f, 300f));
        Filling("Background", notice).Fill(Palette.Cream.WithAlpha(0.96f));
        At("Accent", notice, TopLeft, Vector2.Zero, new Vector2(960f, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Message", notice, TopCentre, new Vector2(0f, -56f), new Vector2(880f, 100f), Visit.UnavailableMessage, 38f, Palette.Ink,
            FontStyle.Bold, TextAnchor.MiddleCenter);
        TextButton("Back", notice, BottomCentre, new Vector2(0f, 40f), new Vector2(360f, 80f), NoticeBackCaption,
            Palette.Terracotta, Palette.Cream, 30f).OnClick.AddListener(back.Click);
        notice.SetActive(false);
        return notice;
    }
}
