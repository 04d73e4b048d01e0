using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using SkiaSharp;

namespace Palimpsest.App;

/// <summary>A test scene with every widget, a panel faded by a timeline and two concentric panoramas cross-faded by a slider.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(Scene scene)
    {
        BuildSpheres();
        var canvas = UiObject.CreateCanvas().SceneObject;

        var side = Widgets.Panel(canvas, "Side", Theme.Paper.WithAlpha(0.94f)).SceneObject;
        side.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(640f, 1000f), new Vector2(0f, 0.5f));

        Widgets.Label(side, "Title", "Galerie des widgets", Theme.TitleSize * 0.75f, Theme.Ink, style: FontStyle.Bold)
            .SceneObject.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(600f, 70f), new Vector2(0.5f, 1f));
        Widgets.Label(side, "Accents", "Été, hôtel, garçon, cœur, où, « Palimpsest » — déjà vu…", Theme.CaptionSize, Theme.Stone)
            .SceneObject.Place(new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(600f, 40f), new Vector2(0.5f, 1f));

        var count = 0;
        var counter = Widgets.Label(side, "Counter", "Appuis : 0", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        counter.SceneObject.Place(new Vector2(0f, 1f), new Vector2(300f, -190f), new Vector2(300f, 60f), new Vector2(0f, 0.5f));
        var press = Widgets.Button(side, "Press", "Appuyer");
        press.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -190f), new Vector2(240f, 70f), new Vector2(0f, 0.5f));
        press.OnClick.AddListener(() => counter.Value = $"Appuis : {++count}");

        var disabled = Widgets.Button(side, "Disabled", "Indisponible", Theme.Stone);
        disabled.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -280f), new Vector2(240f, 70f), new Vector2(0f, 0.5f));
        disabled.Interactable = false;

        var blendLabel = Widgets.Label(side, "Blend Label", "Fondu : 1780", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        blendLabel.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -370f), new Vector2(580f, 50f), new Vector2(0f, 0.5f));
        var blend = Widgets.Slider(side, "Blend", 0f, 1f, wholeNumbers: false);
        blend.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -430f), new Vector2(580f, 50f), new Vector2(0f, 0.5f));

        var periodLabel = Widgets.Label(side, "Period Label", "Période : 1", Theme.BodySize, Theme.Ink, TextAnchor.MiddleLeft);
        periodLabel.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -500f), new Vector2(580f, 50f), new Vector2(0f, 0.5f));
        var period = Widgets.Slider(side, "Period", 0f, 3f, wholeNumbers: true);
        period.SceneObject.Place(new Vector2(0f, 1f), new Vector2(30f, -560f), new Vector2(580f, 50f), new Vector2(0f, 0.5f));
        period.OnValueChanged.AddListener(v => periodLabel.Value = $"Période : {(int)v + 1}");

        var scrollHolder = UiObject.Create("Reading", side);
        scrollHolder.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(580f, 300f), new Vector2(0.5f, 0f));
        Widgets.Panel(scrollHolder, "Frame", Theme.PaperDim).SceneObject.Fill();
        var content = Widgets.ScrollView(scrollHolder);
        content.Transform.Parent!.Parent!.SceneObject.Fill(12f);
        var body = Widgets.Label(content, "Description", LongText, Theme.CaptionSize, Theme.Ink, TextAnchor.UpperLeft);
        body.SceneObject.AddComponent<ContentSizeFitter>();
        var bodyRect = body.RectTransform;
        bodyRect.AnchorMin = new Vector2(0f, 1f);
        bodyRect.AnchorMax = new Vector2(1f, 1f);
        bodyRect.Pivot = new Vector2(0.5f, 1f);
        bodyRect.SizeDelta = Vector2.Zero;

        var open = Widgets.Button(side, "Open Panel", "Panneau", Theme.Ink);
        open.SceneObject.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 70f), new Vector2(0.5f, 0f));

        var panelObject = UiObject.Create("Panel", canvas);
        panelObject.Place(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(520f, 360f), new Vector2(1f, 0.5f));
        Widgets.Panel(panelObject, "Background", Theme.Night.WithAlpha(0.88f)).SceneObject.Fill();
        Widgets.Label(panelObject, "Heading", "Panneau d'information", Theme.HeadingSize, Theme.White, style: FontStyle.Bold)
            .SceneObject.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(480f, 60f), new Vector2(0.5f, 1f));
        Widgets.Label(panelObject, "Body", "Il apparaît et disparaît en fondu, conduit par une ligne de temps.", Theme.BodySize, Theme.PaperDim)
            .SceneObject.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(460f, 200f));
        var group = panelObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;

        var timelines = new SceneObject("Timelines");
        var fadeIn = new SceneObject("PanelOpen", timelines).AddComponent<Timeline>();
        fadeIn.AddFloatTrack(0f, 0.35f, 0f, 1f, a => group.Alpha = a, Easing.EaseOutQuad);
        var fadeOut = new SceneObject("PanelClose", timelines).AddComponent<Timeline>();
        fadeOut.AddFloatTrack(0f, 0.35f, 1f, 0f, a => group.Alpha = a, Easing.EaseInQuad);
        var shown = false;
        open.OnClick.AddListener(() =>
        {
            if (fadeIn.IsPlaying || fadeOut.IsPlaying) return;
            shown = !shown;
            (shown ? fadeIn : fadeOut).Play();
        });

        var inner = SceneObject.Find("Spheres/Inner")!.GetComponent<MeshRenderer>()!.Material!;
        blend.OnValueChanged.AddListener(v =>
        {
            inner.Color = Color.White.WithAlpha(v);
            blendLabel.Value = $"Fondu : {(v < 0.5f ? "1780" : "Aujourd'hui")} ({MathUtil.RoundToInt(v * 100f)} %)";
        });

        FadeBuilder.Build(canvas, delayFadeIn: false);
    }

    private static void BuildSpheres()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>().FieldOfView = 70f;
        cameraObject.Transform.Rotation = Quaternion.Euler(0f, 20f, 0f);

        var spheres = new SceneObject("Spheres");
        var outer = new SceneObject("Outer", spheres);
        outer.Transform.LocalScale = new Vector3(20f, 20f, 20f);
        outer.AddComponent<MeshFilter>().Mesh = Mesh.CreateInsideSphere();
        var outerMaterial = new Material(Material.SpritesDiffuse, "Outer") { MainTexture = GalleryTextures.Panorama("1780", "1780", new SKColor(214, 160, 96), new SKColor(92, 64, 40), new SKColor(255, 236, 200, 150)) };
        outer.AddComponent<MeshRenderer>().SharedMaterial = outerMaterial;

        var inner = new SceneObject("Inner", spheres);
        inner.Transform.LocalScale = new Vector3(18f, 18f, 18f);
        inner.AddComponent<MeshFilter>().Mesh = Mesh.CreateInsideSphere();
        var innerMaterial = new Material(Material.SpritesDiffuse, "Inner")
        {
            MainTexture = GalleryTextures.Panorama("Aujourd'hui", "Aujourd'hui", new SKColor(96, 150, 214), new SKColor(40, 60, 92), new SKColor(220, 240, 255, 150)),
            Color = Color.White.WithAlpha(0f),
        };
        inner.AddComponent<MeshRenderer>().SharedMaterial = innerMaterial;
    }

    private const string LongText =
        "Une vue déroulante : la molette ou un glissé font défiler ce texte, coupé aux bords de son cadre.\n\n" +
        "La place fut pavée en 1780, bordée d'arcades en 1860, traversée par le tramway en 1914. " +
        "Chaque époque a laissé sa trace sur les façades, comme l'écriture effacée d'un palimpseste " +
        "que l'on devine encore sous la nouvelle.\n\n" +
        "Les accents, les ligatures et les guillemets « à la française » doivent s'afficher nettement : " +
        "cœur, œuvre, Noël, maïs, façade, théâtre, forêt, où, déjà.";
}
