using Palimpsest.App;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.Start;

/// <summary>
/// Builds the Start scene: the picture of the square with the app's name, the update panel "Canvas/Loader" (its "Message", the
/// "Progress Bar" with "Background/Bar", its "Percent" and its "Detail" line, and as child 2 the download, later and retry buttons), the status line "Canvas/Status"
/// shown while the manifest is slow to come, the waiting fader and <see cref="Init"/>.
/// </summary>
public static class StartScene
{
    public const string DownloadCaption = "Télécharger";
    public const string LaterCaption = "Plus tard";
    public const string RetryCaption = "Réessayer";

    private static readonly Color Ink = Color.FromBytes(250, 244, 232);
    private static readonly Color Accent = Color.FromBytes(214, 148, 84);
    private static readonly Color AccentInk = Color.FromBytes(28, 20, 16);
    private static readonly Color PanelColour = Color.FromBytes(20, 16, 14, 200);

    public static void Build(Scene scene)
    {
        var canvas = UiObject.CreateCanvas().SceneObject;
        BuildBackdrop(canvas);
        BuildTitle(canvas);
        BuildLoader(canvas);
        BuildStatus(canvas);
        FadeBuilder.Build(canvas, delayFadeIn: true);
        new SceneObject("Init").AddComponent<Init>();
    }

    private static void BuildBackdrop(SceneObject canvas)
    {
        var backdrop = Filling("Backdrop", canvas);
        backdrop.AddComponent<RawImage>().RaycastTarget = false;
        backdrop.AddComponent<StartBackdrop>();
    }

    private static void BuildTitle(SceneObject canvas)
    {
        var title = OneLine(LabelAt("Title", canvas, TopCentre, new Vector2(0f, -150f), new Vector2(1400f, 140f), "Palimpsest",
            120f, Ink, FontStyle.Bold, TextAnchor.MiddleCenter));
        title.RectTransform.Pivot = Centre;
        var subtitle = LabelAt("Subtitle", canvas, TopCentre, new Vector2(0f, -255f), new Vector2(1400f, 70f), "La place à travers les siècles",
            44f, Ink, alignment: TextAnchor.MiddleCenter);
        subtitle.RectTransform.Pivot = Centre;
        FollowBelow.Place(subtitle.SceneObject, title.SceneObject);
    }

    private static void BuildStatus(SceneObject canvas)
    {
        var status = LabelAt("Status", canvas, BottomCentre, new Vector2(0f, 90f), new Vector2(1400f, 50f), "",
            30f, Ink, alignment: TextAnchor.MiddleCenter);
        status.RectTransform.Pivot = Centre;
        status.RaycastTarget = false;
    }

    private static void BuildLoader(SceneObject canvas)
    {
        // held by its bottom edge, so that it grows upwards when a larger text needs more room for the message
        var loader = At("Loader", canvas, BottomCentre, new Vector2(0f, 70f), new Vector2(1320f, 300f), BottomCentre);
        loader.Fill(PanelColour);
        var message = LabelAt("Message", loader, TopCentre, new Vector2(0f, -70f), new Vector2(1260f, 100f), "",
            38f, Ink, alignment: TextAnchor.MiddleCenter);
        message.RectTransform.Pivot = Centre;
        GrowBelow.Place(loader, message.SceneObject);

        var bar = At("Progress Bar", loader, Centre, new Vector2(0f, -10f), new Vector2(360f, 22f));
        var background = Filling("Background", bar);
        background.Fill(Color.FromBytes(70, 60, 54));
        var fill = UiObject.Create("Bar", background);
        var fillRect = fill.Rect();
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = new Vector2(360f, 0f);
        fill.Fill(Accent);
        Label(At("Percent", bar, new Vector2(1f, 0.5f), new Vector2(24f, 0f), new Vector2(140f, 44f), new Vector2(0f, 0.5f)), "", 30f, Ink,
            FontStyle.Bold, TextAnchor.MiddleLeft);
        LabelAt("Detail", bar, BottomCentre, new Vector2(0f, -58f), new Vector2(1200f, 44f), "", 28f, Ink,
            alignment: TextAnchor.MiddleCenter).RectTransform.Pivot = Centre;

        var row = At("Buttons", loader, BottomCentre, new Vector2(0f, 70f), new Vector2(1260f, 80f), Centre);
        row.AddComponent<ButtonRow>();
        // light text is too faint on the accent: the accent's buttons take dark text
        CaptionedButton("Download", row, DownloadCaption, Accent, AccentInk);
        CaptionedButton("Later", row, LaterCaption, Color.FromBytes(96, 84, 76), Ink);
        CaptionedButton("Retry", row, RetryCaption, Accent, AccentInk);
        row.AddComponent<StartKeys>();
    }

    private static void CaptionedButton(string name, SceneObject row, string caption, Color colour, Color ink) =>
        TextButton(name, row, Centre, Vector2.Zero, new Vector2(300f, 76f), caption, colour, ink, 34f);
}
