using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using SkiaSharp;
using static Palimpsest.App.Widgets;

namespace Palimpsest.App;

/// <summary>A test scene with every widget, a panel faded by a timeline and two concentric panoramas cross-faded by a slider.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(Scene scene)
    {
        var inner = BuildSpheres();
        var canvas = UiObject.CreateCanvas().SceneObject;

        var side = At("Side", canvas, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(640f, 1000f));
        side.Fill(Palette.Cream.WithAlpha(0.94f));
        LabelAt("Title", side, TopCentre, new Vector2(0f, -30f), new Vector2(600f, 70f), "Galerie des widgets",
            48f, Palette.Ink, FontStyle.Bold, TextAnchor.MiddleCenter);
        LabelAt("Accents", side, TopCentre, new Vector2(0f, -105f), new Vector2(600f, 40f),
            "Été, hôtel, garçon, cœur, où, « Palimpsest » — déjà vu…", 26f, Palette.MutedInk, alignment: TextAnchor.MiddleCenter);

        var count = 0;
        var counter = LabelAt("Counter", side, TopLeft, new Vector2(300f, -160f), new Vector2(300f, 60f), "Appuis : 0",
            30f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        var press = TextButton("Press", side, TopLeft, new Vector2(30f, -160f), new Vector2(240f, 70f), "Appuyer", Palette.Terracotta, Palette.Cream);
        press.OnClick.AddListener(() => counter.Value = $"Appuis : {++count}");
        var disabled = TextButton("Disabled", side, TopLeft, new Vector2(30f, -250f), new Vector2(240f, 70f), "Indisponible", Palette.Stone, Palette.Cream);
        disabled.Interactable = false;

        var blendLabel = LabelAt("Blend Label", side, TopLeft, new Vector2(30f, -345f), new Vector2(580f, 50f), "Fondu : 1780",
            30f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        var blend = Slider("Blend", side, TopLeft, new Vector2(30f, -405f), new Vector2(580f, 50f), 0f, 1f, wholeNumbers: false);
        var periodLabel = LabelAt("Period Label", side, TopLeft, new Vector2(30f, -475f), new Vector2(580f, 50f), "Période : 1",
            30f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        var period = Slider("Period", side, TopLeft, new Vector2(30f, -535f), new Vector2(580f, 50f), 0f, 3f, wholeNumbers: true);
        period.OnValueChanged.AddListener(v => periodLabel.Value = $"Période : {(int)v + 1}");

        var reading = At("Reading", side, BottomCentre, new Vector2(0f, 130f), new Vector2(580f, 300f));
        reading.Fill(Palette.Sand);
        var content = ScrollView(reading, inset: 12f);
        var body = Label(UiObject.Create("Description", content), LongText, 26f, Palette.Ink);
        body.SceneObject.AddComponent<ContentSizeFitter>();
        var bodyRect = body.RectTransform;
        bodyRect.AnchorMin = TopLeft;
        bodyRect.AnchorMax = TopRight;
        bodyRect.Pivot = TopCentre;
        bodyRect.SizeDelta = Vector2.Zero;

        var open = TextButton("Open Panel", side, BottomCentre, new Vector2(0f, 40f), new Vector2(260f, 70f), "Panneau", Palette.Ink, Palette.Cream);

        var panel = At("Panel", canvas, new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(520f, 360f));
        Filling("Background", panel).Fill(Palette.Backdrop.WithAlpha(0.88f));
        LabelAt("Heading", panel, TopCentre, new Vector2(0f, -30f), new Vector2(480f, 60f), "Panneau d'information",
            40f, Palette.Cream, FontStyle.Bold, TextAnchor.MiddleCenter);
        LabelAt("Body", panel, Centre, new Vector2(0f, -30f), new Vector2(460f, 200f),
            "Il apparaît et disparaît en fondu, conduit par une ligne de temps.", 30f, Palette.Sand, alignment: TextAnchor.MiddleCenter);
        var group = panel.AddComponent<CanvasGroup>();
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

        blend.OnValueChanged.AddListener(v =>
        {
            inner.Color = Color.White.WithAlpha(v);
            blendLabel.Value = $"Fondu : {(v < 0.5f ? "1780" : "Aujourd'hui")} ({MathUtil.RoundToInt(v * 100f)} %)";
        });

        BuildRemotePicture(canvas);
        FadeBuilder.Build(canvas, delayFadeIn: false);
    }

    /// <summary>A picture fetched from the content server's files through the image cache, cross-fading from its placeholder.</summary>
    private static void BuildRemotePicture(SceneObject canvas)
    {
        var frame = At("Remote Picture", canvas, TopRight, new Vector2(-60f, -60f), new Vector2(400f, 300f));
        var placeholder = Filling("Placeholder", frame).Fill(Color.White);
        var image = Filling("Image", frame).Fill(Color.White.WithAlpha(0f));
        var texture = new Texture(4, 3, "Remote placeholder");
        var pixels = new byte[4 * 3 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (234, 220, 196, 255);
        texture.SetPixels(pixels);
        placeholder.Texture = texture;
        var fade = frame.AddComponent<Palimpsest.Content.FadeInImage>();
        fade.placeholder = texture;
        var url = RemotePictureUrl();
        TextButton("Load Picture", canvas, TopRight, new Vector2(-110f, -380f), new Vector2(300f, 60f), "Image distante", Palette.Sand, Palette.Ink, 26f)
            .OnClick.AddListener(() => fade.SetImage(url));
    }

    /// <summary>A card picture of the sample pack, as the content server that the app talks to serves it.</summary>
    public static string RemotePictureUrl()
    {
        var host = Palimpsest.Content.APIWrapper.HOST;
        var origin = host.EndsWith("api/", StringComparison.Ordinal) ? host[..^4] : host;
        return origin + "files/visits/Duveza/card.png";
    }

    /// <summary>Builds the two panoramas and returns the material of the inner one, which the blend slider fades.</summary>
    private static Material BuildSpheres()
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
        var innerRenderer = inner.AddComponent<MeshRenderer>();
        innerRenderer.SharedMaterial = innerMaterial;
        return innerRenderer.Material!;
    }

    private const string LongText =
        "Une vue déroulante : la molette ou un glissé font défiler ce texte, coupé aux bords de son cadre.\n\n" +
        "La place fut pavée en 1780, bordée d'arcades en 1860, traversée par le tramway en 1914. " +
        "Chaque époque a laissé sa trace sur les façades, comme l'écriture effacée d'un palimpseste " +
        "que l'on devine encore sous la nouvelle.\n\n" +
        "Les accents, les ligatures et les guillemets « à la française » doivent s'afficher nettement : " +
        "cœur, œuvre, Noël, maïs, façade, théâtre, forêt, où, déjà.";
}
