using Palimpsest.App;
using Palimpsest.HomeScreen;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Visits;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Ar;

/// <summary>Builds the AR scene: the camera picture behind the 3D layer, one target object with its marker per sphere group,
/// the unlocking, the hint, the unlock banner and its timeline, the back button, the notice for a computer without a camera,
/// and the fader over everything.</summary>
public static class VuforiaScene
{
    public const string TargetNamePrefix = "Cible Place ";
    public const string TargetsName = "Targets";
    public const string CaptionsName = "Captions";
    public const string Title = "Réalité augmentée";
    public const string BackCaption = "‹ Accueil";
    public const string Hint = "Visez une cible de la place";
    public const string HintDetail = "Glissez ou utilisez les flèches pour orienter la vue";
    public const string CaptionHint = "Cliquez pour ouvrir";
    public const string NoCameraMessage = "Aucune caméra n'est disponible sur cet ordinateur.";
    public const string NoCameraDetail = "Branchez une caméra puis revenez ici, ou retrouvez les points de vue débloqués depuis l'accueil.";
    public const string NoticeBackCaption = "Retour à l'accueil";
    public const string CameraRefusedMessage = "L'accès à la caméra a été refusé.";
    public const string CameraRefusedDetail = "Sans votre accord, Palimpsest n'affiche pas l'image de la caméra. Pour l'autoriser, revenez à l'accueil et choisissez Réalité augmentée.";

    /// <summary>Where a caption hangs below its target's centre, in target heights.</summary>
    public const float CaptionDrop = 0.62f;

    public const float BannerHeight = 112f;
    public const float BannerShownY = -150f;
    public const float BannerInSeconds = 0.45f;
    public const float BannerHoldUntil = 2.6f;
    public const float BannerSeconds = 3.05f;

    public static string TargetName(string id) => TargetNamePrefix + id;

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("AR Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Backdrop;
        camera.NearClip = 0.02f;
        camera.FarClip = CameraBackdrop.PictureDistance * 2f;
        var picture = new SceneObject("Camera Image", cameraObject);
        picture.AddComponent<MeshFilter>().Mesh = Mesh.CreateQuad();
        picture.AddComponent<MeshRenderer>().SharedMaterial = new Material(Material.SpritesDiffuse, "AR camera image") { Color = Color.White };
        picture.SetActive(false);
        cameraObject.AddComponent<CameraBackdrop>().picture = picture;

        var canvas = UiObject.CreateCanvas().SceneObject;
        var captions = Filling(CaptionsName, canvas);
        BuildTargets(captions);
        var hint = BuildHint(canvas);
        BuildTopShade(canvas);
        var back = TextButton("Back", canvas, TopLeft, new Vector2(40f, -40f), new Vector2(220f, 80f), BackCaption, Palette.Cream, Palette.Ink, 32f);
        back.SceneObject.ReadAs(NoticeBackCaption);
        var backControl = back.SceneObject.AddComponent<Back>();
        backControl.sceneName = AppScenes.Home;
        BuildTitle(canvas);
        if (canvas.Transform.Find("Title") is { } title) FollowBeside.Place(title.SceneObject, back.SceneObject);
        var banner = BuildBanner(canvas);
        var notice = BuildNotice(canvas, backControl);
        FadeBuilder.Build(canvas, delayFadeIn: false); // last, so that it covers everything

        BuildTimeline(banner);

        var session = new SceneObject("AR Session");
        var arSession = session.AddComponent<ArSession>();
        arSession.hint = hint;
        arSession.hintDetail = hint.Transform.Find("Box/Detail")?.SceneObject.GetComponent<Text>();
        arSession.aimDetail = HintDetail;
        arSession.noCameraNotice = notice;
        session.AddComponent<TrackableManager>();
        session.AddComponent<OnTouchDown>();
        session.AddComponent<ArLook>();
    }

    private static void BuildTargets(SceneObject captions)
    {
        var targets = new SceneObject(TargetsName);
        var placer = targets.AddComponent<TargetPlacer>();
        var cube = Mesh.CreateCube();
        var sphere = Mesh.CreateSphere(32, 16, 0.5f);
        foreach (var id in SerializableStore.SphereGroupIds)
        {
            var target = new SceneObject(TargetName(id), targets);
            ArMarkerLook.Build(target, id, cube, sphere);
            target.SetActive(false);
            placer.captions[target.Name] = BuildCaption(captions, target.Name, id);
        }
    }

    /// <summary>A label under a tracked target naming its group; it lets presses through to the marker behind it.</summary>
    private static RectTransform BuildCaption(SceneObject captions, string name, string id)
    {
        var caption = At(name, captions, BottomLeft, Vector2.Zero, new Vector2(340f, 92f), TopCentre);
        caption.Fill(Palette.Cream.WithAlpha(0.94f)).RaycastTarget = false;
        At("Accent", caption, TopLeft, Vector2.Zero, new Vector2(340f, 6f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Name", caption, TopCentre, new Vector2(0f, -14f), new Vector2(320f, 40f), UnlockedListBuilder.Caption(id), 30f, Palette.Ink,
            FontStyle.Bold, TextAnchor.MiddleCenter).RaycastTarget = false;
        LabelAt("Hint", caption, TopCentre, new Vector2(0f, -54f), new Vector2(320f, 28f), CaptionHint, 22f, Palette.Terracotta,
            FontStyle.Bold, TextAnchor.MiddleCenter).RaycastTarget = false;
        caption.SetActive(false);
        return caption.Rect();
    }

    /// <summary>The camera's picture darkens towards the top edge of the screen, so that the light title reads over a bright
    /// wall: thin bands across the whole width, each a little lighter than the one above.</summary>
    private static void BuildTopShade(SceneObject canvas)
    {
        const int bands = 24;
        const float height = 260f, darkest = 0.72f;
        var shade = UiObject.Create("Top Shade", canvas);
        shade.Rect().AnchorMin = Vector2.Zero;
        shade.Rect().AnchorMax = Vector2.One;
        for (var i = 0; i < bands; i++)
        {
            var band = UiObject.Create("Band " + i, shade);
            var rect = band.Rect();
            rect.AnchorMin = TopLeft;
            rect.AnchorMax = TopRight;
            rect.Pivot = TopCentre;
            rect.SizeDelta = new Vector2(0f, height / bands);
            rect.AnchoredPosition = new Vector2(0f, -i * height / bands);
            var fade = 1f - (i + 0.5f) / bands;
            band.Fill(Palette.Backdrop.WithAlpha(darkest * MathF.Pow(fade, 1.5f))).RaycastTarget = false;
        }
    }

    /// <summary>The scene's name as a heading: large light words with a soft shadow and an ochre bar before them, as Home
    /// writes its own name, and no box, so that nobody takes it for a button beside the back button.</summary>
    private static void BuildTitle(SceneObject canvas)
    {
        var title = At("Title", canvas, TopLeft, new Vector2(292f, -40f), new Vector2(560f, 80f));
        At("Accent", title, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(8f, 56f)).Fill(Palette.Ochre).RaycastTarget = false;
        OneLine(LabelAt("Shadow", title, TopLeft, new Vector2(29f, -3f), new Vector2(530f, 80f), Title, 44f, Palette.Shadow, FontStyle.Bold,
            TextAnchor.MiddleLeft)).RaycastTarget = false;
        OneLine(LabelAt("Text", title, TopLeft, new Vector2(26f, 0f), new Vector2(530f, 80f), Title, 44f, Palette.Cream, FontStyle.Bold,
            TextAnchor.MiddleLeft)).RaycastTarget = false;
    }

    /// <summary>A sight in the middle of the view and a word under it, shown while nothing is tracked.</summary>
    private static SceneObject BuildHint(SceneObject canvas)
    {
        var hint = Filling("Hint", canvas);
        var sight = At("Sight", hint, Centre, new Vector2(0f, 40f), new Vector2(360f, 360f));
        const float arm = 64f, edge = 6f;
        foreach (var (name, corner) in new[] { ("TL", TopLeft), ("TR", TopRight), ("BL", BottomLeft), ("BR", BottomRight) })
        {
            At(name + " H", sight, corner, Vector2.Zero, new Vector2(arm, edge)).Fill(Palette.Cream.WithAlpha(0.9f)).RaycastTarget = false;
            At(name + " V", sight, corner, Vector2.Zero, new Vector2(edge, arm)).Fill(Palette.Cream.WithAlpha(0.9f)).RaycastTarget = false;
        }
        var box = At("Box", hint, BottomCentre, new Vector2(0f, 64f), new Vector2(860f, 118f));
        box.Fill(Palette.Backdrop.WithAlpha(0.72f)).RaycastTarget = false;
        var text = LabelAt("Text", box, TopCentre, new Vector2(0f, -14f), new Vector2(820f, 50f), Hint, 38f, Palette.Cream, FontStyle.Bold,
            TextAnchor.MiddleCenter);
        text.RaycastTarget = false;
        var detail = LabelAt("Detail", box, TopCentre, new Vector2(0f, -70f), new Vector2(820f, 32f), HintDetail, 24f, Palette.Sand,
            FontStyle.Normal, TextAnchor.MiddleCenter);
        detail.RaycastTarget = false;
        // held by its bottom edge, the box grows upwards with its words
        FollowBelow.Place(detail.SceneObject, text.SceneObject);
        GrowBelow.Place(box, detail.SceneObject);
        return hint;
    }

    private static SceneObject BuildBanner(SceneObject canvas)
    {
        var banner = At("Banner", canvas, TopCentre, new Vector2(0f, BannerHeight + 20f), new Vector2(820f, BannerHeight));
        DropShadow(banner, "Shadow", Centre, Vector2.Zero, new Vector2(820f, BannerHeight));
        Filling("Background", banner).Fill(Palette.Cream).RaycastTarget = false;
        At("Accent", banner, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(12f, BannerHeight)).Fill(Palette.Terracotta).RaycastTarget = false;
        var badge = At("Badge", banner, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(72f, 72f));
        badge.Fill(Palette.Ochre).RaycastTarget = false;
        Tag(badge, "◎", 44f, Palette.Ink, BadgePadding).RaycastTarget = false;
        LabelAt("Text", banner, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(670f, 64f), "", 38f, Palette.Ink, FontStyle.Bold,
            TextAnchor.MiddleLeft).RaycastTarget = false;
        banner.SetActive(false);
        return banner;
    }

    /// <summary>"Timelines/Unlock": the banner slides down, holds, and slides back up out of view.</summary>
    private static void BuildTimeline(SceneObject banner)
    {
        var rect = banner.Rect();
        var hidden = new Vector2(0f, BannerHeight + 20f);
        var shown = new Vector2(0f, BannerShownY);
        var timelines = new SceneObject("Timelines");
        var unlock = new SceneObject("Unlock", timelines);
        var timeline = unlock.AddComponent<Timeline>();
        timeline.Duration = BannerSeconds;
        timeline.AddActivationTrack(banner, 0f, BannerSeconds);
        // with motion reduced the banner stands still where it shows, for as long as it shows
        void Place(RectTransform r, Vector2 p) => r.AnchoredPosition = ReducedMotion.IsOn(r.SceneObject.Engine) ? shown : p;
        timeline.AddVector2Track(rect, 0f, BannerInSeconds, hidden, shown, Place, Easing.EaseOutCubic);
        timeline.AddVector2Track(rect, BannerHoldUntil, BannerSeconds, shown, hidden, Place, Easing.EaseInCubic);
        unlock.AddComponent<UnlockBanner>().caption = banner.Transform.Find("Text")!.SceneObject.GetComponent<Text>();
    }

    /// <summary>Makes the notice say that the camera was refused rather than that there is none.</summary>
    public static void SayCameraRefused(SceneObject? notice)
    {
        if (notice?.Transform.Find("Card/Message")?.SceneObject.GetComponent<Text>() is { } message) message.Value = CameraRefusedMessage;
        if (notice?.Transform.Find("Card/Detail")?.SceneObject.GetComponent<Text>() is { } detail) detail.Value = CameraRefusedDetail;
    }

    /// <summary>The notice's own button presses the scene's back button, so that Escape still goes back only once.</summary>
    private static SceneObject BuildNotice(SceneObject canvas, Back back)
    {
        var notice = Filling("Notice", canvas);
        notice.Fill(Palette.Backdrop.WithAlpha(0.6f));
        var card = At("Card", notice, Centre, Vector2.Zero, new Vector2(1040f, 420f));
        Filling("Background", card).Fill(Palette.Cream.WithAlpha(0.97f));
        At("Accent", card, TopLeft, Vector2.Zero, new Vector2(1040f, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        var message = LabelAt("Message", card, TopCentre, new Vector2(0f, -44f), new Vector2(900f, 110f), NoCameraMessage, 40f, Palette.Ink,
            FontStyle.Bold, TextAnchor.MiddleCenter);
        var detail = LabelAt("Detail", card, TopCentre, new Vector2(0f, -170f), new Vector2(880f, 80f), NoCameraDetail, 26f, Palette.MutedInk,
            FontStyle.Normal, TextAnchor.UpperCenter);
        FollowBelow.Place(detail.SceneObject, message.SceneObject);
        GrowBelow.Place(card, detail.SceneObject);
        TextButton("Back", card, BottomCentre, new Vector2(0f, 40f), new Vector2(380f, 80f), NoticeBackCaption,
            Palette.Terracotta, Palette.Cream, 30f).OnClick.AddListener(back.Click);
        notice.SetActive(false);
        return notice;
    }
}
