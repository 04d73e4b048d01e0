using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Content;

/// <summary>
/// Builds the Start scene: the picture of the square with the app's name, the update panel "Canvas/Loader" (its "Message", the
/// "Progress Bar" with "Background/Bar", and as child 2 the download, later and retry buttons), the waiting fader and <see cref="Init"/>.
/// </summary>
public static class StartScene
{
    public const string DownloadCaption = "Télécharger";
    public const string LaterCaption = "Plus tard";
    public const string RetryCaption = "Réessayer";

    private static readonly Color Ink = Color.FromBytes(250, 244, 232);
    private static readonly Color Accent = Color.FromBytes(214, 148, 84);
    private static readonly Color PanelColour = Color.FromBytes(20, 16, 14, 200);

    public static void Build(Scene scene)
    {
        var canvas = UiObject.CreateCanvas().SceneObject;
        BuildBackdrop(canvas);
        BuildTitle(canvas);
        BuildLoader(canvas);
        FadeBuilder.Build(canvas, delayFadeIn: true);
        new SceneObject("Init").AddComponent<Init>();
    }

    private static void BuildBackdrop(SceneObject canvas)
    {
        var backdrop = UiObject.Create("Backdrop", canvas);
        backdrop.Rect().Stretch();
        backdrop.AddComponent<RawImage>().RaycastTarget = false;
        backdrop.AddComponent<StartBackdrop>();
    }

    private static void BuildTitle(SceneObject canvas)
    {
        var title = Label("Title", canvas, "Palimpsest", 120f, FontStyle.Bold, TextAnchor.MiddleCenter);
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1400f, 160f));
        var subtitle = Label("Subtitle", canvas, "La place à travers les siècles", 44f, FontStyle.Normal, TextAnchor.MiddleCenter);
        subtitle.Color = Ink.WithAlpha(0.85f);
        Place(subtitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -255f), new Vector2(1400f, 70f));
    }

    private static void BuildLoader(SceneObject canvas)
    {
        var loader = UiObject.Create("Loader", canvas);
        Place(loader.Rect(), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1320f, 300f));
        loader.AddComponent<Image>().Color = PanelColour;

        var message = Label("Message", loader, "", 38f, FontStyle.Normal, TextAnchor.MiddleCenter);
        Place(message.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1260f, 100f));

        var bar = UiObject.Create("Progress Bar", loader);
        Place(bar.Rect(), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(360f, 22f));
        var background = UiObject.Create("Background", bar);
        background.Rect().Stretch();
        background.AddComponent<Image>().Color = Color.FromBytes(70, 60, 54);
        var fill = UiObject.Create("Bar", background);
        var fillRect = fill.Rect();
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = new Vector2(360f, 0f);
        fill.AddComponent<Image>().Color = Accent;

        var row = UiObject.Create("Buttons", loader);
        Place(row.Rect(), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1260f, 80f));
        row.AddComponent<ButtonRow>();
        CaptionedButton("Download", row, DownloadCaption, Accent);
        CaptionedButton("Later", row, LaterCaption, Color.FromBytes(96, 84, 76));
        CaptionedButton("Retry", row, RetryCaption, Accent);
    }

    private static void CaptionedButton(string name, SceneObject row, string caption, Color colour)
    {
        var obj = UiObject.Create(name, row);
        Place(obj.Rect(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 76f));
        var image = obj.AddComponent<Image>();
        image.Color = colour;
        obj.AddComponent<Button>().TargetGraphic = image;
        var label = Label("Text", obj, caption, 34f, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
    }

    private static Text Label(string name, SceneObject parent, string value, float size, FontStyle style, TextAnchor alignment)
    {
        var text = UiObject.Create(name, parent).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.Color = Ink;
        return text;
    }

    private static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
