using Palimpsest.Platform.Accessibility;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using static Palimpsest.App.Widgets;

namespace Palimpsest.App;

/// <summary>Puts the device's dialogs on the desktop screen: a modal card over everything, on a canvas kept across scene loads.
/// A prompt that takes the focus (a permission request) looks like the system's; the app's own notices wear its colours.</summary>
public sealed class PromptPresenter : IDialogPresenter
{
    public const int SortOrder = 1000;

    private static readonly Color SystemSurface = Color.FromBytes(250, 250, 250);
    private static readonly Color SystemInk = Color.FromBytes(32, 33, 36);
    private static readonly Color SystemAccent = Color.FromBytes(26, 115, 232);

    private readonly Engine engine;
    private SceneObject? layer;

    private PromptPresenter(Engine engine) => this.engine = engine;

    /// <summary>Draws the device's dialogs and gives the permission prompts their French words, unless already set.</summary>
    public static void InstallIfMissing(Engine engine)
    {
        var devices = engine.Devices();
        devices.Dialogs.Presenter ??= new PromptPresenter(engine);
        devices.Permissions.Prompts ??= PermissionPrompts.For;
    }

    public void Show(DialogRequest request, Action<bool> answered)
    {
        var prompt = Filling("Prompt", Layer());
        prompt.AddComponent<ModalLayer>();
        prompt.ReadAsGroup(AccessibleRole.Dialog, request.Title, announceWhenShown: true);
        prompt.AddComponent<PromptView>().request = request;
        Filling("Backdrop", prompt).Fill(Palette.Backdrop.WithAlpha(0.55f));
        if (request.TakesFocus) BuildSystemCard(prompt, request, answered);
        else BuildNoticeCard(prompt, request, answered);
    }

    private SceneObject Layer()
    {
        if (layer.Exists()) return layer;
        layer = UiObject.CreateCanvas("Dialogs", SortOrder).SceneObject;
        layer.KeepAcrossLoads();
        return layer;
    }

    private static void BuildSystemCard(SceneObject prompt, DialogRequest request, Action<bool> answered)
    {
        var card = At("Card", prompt, Centre, Vector2.Zero, new Vector2(840f, 300f));
        card.Fill(SystemSurface);
        var icon = At("Icon", card, TopLeft, new Vector2(44f, -44f), new Vector2(60f, 60f));
        icon.Fill(Palette.Terracotta).RaycastTarget = false;
        icon.HideFromReaders();
        Label(Filling("Text", icon), "P", 38f, Palette.Cream, FontStyle.Bold, TextAnchor.MiddleCenter);
        LabelAt("Title", card, TopLeft, new Vector2(124f, -54f), new Vector2(580f, 44f), request.Title, 30f, SystemInk, FontStyle.Bold);
        LabelAt("Message", card, TopLeft, new Vector2(44f, -132f), new Vector2(752f, 80f), FrenchSpacing(request.Message), 31f, SystemInk);
        var buttons = At("Buttons", card, BottomRight, new Vector2(-28f, 24f), new Vector2(600f, 72f));
        Choice(buttons, "Positive", BottomRight, Vector2.Zero, request.Positive.Caption, Color.Clear, SystemAccent, () => answered(true));
        if (request.Neutral is { } neutral)
            Choice(buttons, "Neutral", BottomRight, new Vector2(-200f, 0f), neutral.Caption, Color.Clear, SystemAccent, () => answered(false));
    }

    private static void BuildNoticeCard(SceneObject prompt, DialogRequest request, Action<bool> answered)
    {
        var card = At("Card", prompt, Centre, Vector2.Zero, new Vector2(820f, 400f));
        card.Fill(Palette.Cream);
        At("Accent", card, TopLeft, Vector2.Zero, new Vector2(820f, 10f)).Fill(Palette.Terracotta).RaycastTarget = false;
        LabelAt("Title", card, TopLeft, new Vector2(52f, -52f), new Vector2(716f, 56f), request.Title, 42f, Palette.Ink, FontStyle.Bold);
        LabelAt("Message", card, TopLeft, new Vector2(52f, -128f), new Vector2(716f, 130f), FrenchSpacing(request.Message), 30f, Palette.MutedInk)
            .LineSpacing = 1.1f;
        var buttons = At("Buttons", card, BottomRight, new Vector2(-44f, 40f), new Vector2(600f, 76f));
        Choice(buttons, "Positive", BottomRight, Vector2.Zero, request.Positive.Caption, Palette.Terracotta, Palette.Cream, () => answered(true));
        if (request.Neutral is { } neutral)
            Choice(buttons, "Neutral", BottomRight, new Vector2(-230f, 0f), neutral.Caption, Palette.Sand, Palette.Ink, () => answered(false));
    }

    /// <summary>Keeps "?", "!", ":" and ";" on the line of the word before them, as French spacing wants.</summary>
    public static string FrenchSpacing(string text) =>
        text.Replace(" ?", "\u00A0?").Replace(" !", "\u00A0!").Replace(" :", "\u00A0:").Replace(" ;", "\u00A0;");

    private static void Choice(SceneObject parent, string name, Vector2 anchor, Vector2 position, string caption, Color fill, Color ink, Action click) =>
        TextButton(name, parent, anchor, position, new Vector2(210f, 72f), caption, fill, ink, 28f).OnClick.AddListener(click);

    /// <summary>Removes the card once its dialog is answered, by a click or by anything else.</summary>
    private sealed class PromptView : Component
    {
        public DialogRequest? request;

        protected override void OnUpdate()
        {
            if (request is null || request.IsAnswered) SceneObject.Destroy(SceneObject);
        }
    }
}
