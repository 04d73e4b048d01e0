using Palimpsest.App;
using Palimpsest.Ar;
using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.HomeScreen;

/// <summary>Builds the Home scene: the ring of visit models with its cards, the counter and side panel of sphere groups,
/// the way into augmented reality, and the fader over everything.</summary>
public static class HomeScene
{
    public const string AppName = "Palimpsest";
    public const string Tagline = "Une place, plusieurs époques";
    public const string CounterCaption = "Lieux débloqués";
    public const string SidebarButtonCaption = "Lieux";
    public const string ArCaption = "Réalité augmentée";
    public const string ArHint = "Sur la place du palais de justice";
    public const string VisitsListName = "Visites";

    // a softer ink than the caption's, solid and dark enough for 4.5:1 on the ochre face
    private static readonly Color ArHintInk = Color.FromBytes(66, 48, 28);
    public const string NoContentMessage = "Aucun contenu n'est encore disponible.";
    public const string NoContentHint = "Connectez-vous à Internet et relancez l'application pour télécharger la visite.";

    public static void Build(Scene scene)
    {
        var stage = CarouselStage.Build();

        var canvas = UiObject.CreateCanvas().SceneObject;
        var container = Filling("Container", canvas);
        BuildBrand(container);
        BuildSidebarInfo(container);
        BuildArEntry(container);
        SettingsPanel.BuildOpenButton(container);
        var infoReflow = container.Transform.Find("Sidebar Info")!.SceneObject.AddComponent<SidebarInfoReflow>();
        infoReflow.beside = container.Transform.Find("Settings Button") as RectTransform;
        infoReflow.brandLine = container.Transform.Find("Brand/Tagline") as RectTransform;
        var infos = Filling("Infos Container", canvas);
        infos.ReadAsGroup(AccessibleRole.List, VisitsListName);
        var notice = BuildNoContentNotice(infos);

        // The entries and the panel's own reset are created before Home and the carousel: the panel hides itself on
        // creation, and the entries must have read their state by then.
        var panel = SidePanel.Build(canvas);
        panel.AddComponent<Unlocked>();
        SidePanel.BuildTimelines(panel);
        SettingsPanel.Build(canvas);
        FadeBuilder.Build(canvas, delayFadeIn: false);

        // Home releases unused assets on creation, so it comes before the carousel opens the visits' packages.
        new SceneObject("Home").AddComponent<Home>();

        var template = CardTemplate.Build();
        var carousel = stage.Root.AddComponent<Carousel>();
        carousel.cameraContainer = stage.CameraContainer;
        carousel.elementContainer = stage.ElementContainer;
        carousel.elementScale = new Vector3(CarouselStage.ModelScale, CarouselStage.ModelScale, CarouselStage.ModelScale);
        carousel.carouselRadius = CarouselStage.RingRadius;
        carousel.carouselInfosPrefab = template;
        carousel.noContentNotice = notice;
        stage.Root.AddComponent<CarouselShortcuts>().carousel = carousel;
        stage.Root.AddComponent<TemplateKeeper>().templates.Add(template);
    }

    private static void BuildBrand(SceneObject container)
    {
        var brand = At("Brand", container, TopLeft, new Vector2(72f, -52f), new Vector2(760f, 150f));
        // The evening sky behind the name is bright at the horizon: a dark plate keeps the name and the tagline readable.
        var width = 38f + MathF.Max(TextLayout.MeasureWidth(AppName, FontStyle.Bold, 72f), TextLayout.MeasureWidth(Tagline, FontStyle.Normal, 30f)) + 28f;
        var plate = At("Plate", brand, TopLeft, new Vector2(12f, 6f), new Vector2(width, 140f));
        plate.Fill(Palette.Backdrop.WithAlpha(0.7f)).RaycastTarget = false;
        At("Accent", brand, TopLeft, new Vector2(0f, -10f), new Vector2(10f, 112f)).Fill(Palette.Ochre).RaycastTarget = false;
        var name = OneLine(LabelAt("Name", brand, TopLeft, new Vector2(34f, 0f), new Vector2(700f, 84f), AppName, 72f, Palette.Cream, FontStyle.Bold));
        var tagline = LabelAt("Tagline", brand, TopLeft, new Vector2(38f, -86f), new Vector2(700f, 40f), Tagline, 30f, Palette.Sand);
        FollowBelow.Place(tagline.SceneObject, name.SceneObject);
        PlateBehind.Place(plate, name, tagline);
    }

    private static void BuildSidebarInfo(SceneObject container)
    {
        var size = new Vector2(440f, 112f);
        var info = At("Sidebar Info", container, TopRight, new Vector2(-CardTemplate.Margin, -52f), size);
        var shadow = Filling("Shadow", info);
        shadow.Rect().OffsetMin = new Vector2(-4f, -10f);
        shadow.Rect().OffsetMax = new Vector2(8f, 0f);
        shadow.Fill(Palette.Shadow).RaycastTarget = false;
        Filling("Background", info).Fill(Palette.Cream);

        var counterBox = At("Container", info, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(220f, 92f));
        counterBox.ReadAsOne(AccessibleRole.Label);
        LabelAt("Caption", counterBox, TopLeft, new Vector2(0f, -2f), new Vector2(220f, 30f), CounterCaption, 22f, Palette.MutedInk);
        LabelAt("Counter", counterBox, BottomLeft, new Vector2(0f, 0f), new Vector2(64f, 58f), "0", 48f, Palette.Terracotta,
            FontStyle.Bold, TextAnchor.LowerRight);
        LabelAt("Total", counterBox, BottomLeft, new Vector2(72f, 4f), new Vector2(140f, 50f),
            "/ " + SerializableStore.SphereGroupIds.Length, 34f, Palette.Ink, FontStyle.Bold, TextAnchor.LowerLeft);

        TextButton("Sidebar Button", info, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(170f, 76f),
            SidebarButtonCaption + "  ☰", Palette.Terracotta, Palette.Cream, 28f).SceneObject.ReadAs(SidebarButtonCaption);
    }

    private static void BuildArEntry(SceneObject container)
    {
        var middle = At("Middle", container, BottomLeft, new Vector2(72f, 64f), new Vector2(540f, 112f));
        var face = At("Spheres", middle, BottomLeft, Vector2.Zero, new Vector2(540f, 112f));
        face.Fill(Palette.Ochre);
        face.AddComponent<Button>();
        face.ReadAs(ArCaption, ArHint);
        // it grows upwards from the bottom of the screen as its words need more room
        var faceFit = face.AddComponent<ContentSizeFitter>();
        faceFit.GrowOnly = true;
        faceFit.FitWidth = true;
        At("Icon", face, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(68f, 68f)).Fill(Palette.Ink).RaycastTarget = false;
        LabelAt("Glyph", face.Transform.Find("Icon")!.SceneObject, Centre, Vector2.Zero, new Vector2(68f, 68f), "◎", 44f,
            Palette.Ochre, FontStyle.Bold, TextAnchor.MiddleCenter);
        var caption = OneLine(LabelAt("Text", face, TopLeft, new Vector2(110f, -18f), new Vector2(420f, 44f), ArCaption, 34f, Palette.Ink, FontStyle.Bold));
        var hint = LabelAt("Hint", face, TopLeft, new Vector2(110f, -64f), new Vector2(420f, 32f), ArHint, 22f, ArHintInk);
        FollowBelow.Place(hint.SceneObject, caption.SceneObject);
    }

    private static SceneObject BuildNoContentNotice(SceneObject infos)
    {
        var notice = At("No Content", infos, Centre, new Vector2(0f, -20f), new Vector2(900f, 230f));
        Filling("Background", notice).Fill(Palette.Cream.WithAlpha(0.94f));
        At("Accent", notice, TopLeft, Vector2.Zero, new Vector2(900f, 8f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Message", notice, TopCentre, new Vector2(0f, -52f), new Vector2(820f, 60f), NoContentMessage, 40f, Palette.Ink,
            FontStyle.Bold, TextAnchor.MiddleCenter);
        LabelAt("Hint", notice, TopCentre, new Vector2(0f, -124f), new Vector2(780f, 80f), NoContentHint, 26f, Palette.MutedInk,
            FontStyle.Normal, TextAnchor.UpperCenter);
        notice.SetActive(false);
        return notice;
    }
}
