using Palimpsest.App;
using Palimpsest.Platform.Animation;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Spheres;

/// <summary>Reads the open panel aloud, its heading then its text, from its "Écouter" button or the E key; a second press
/// stops. The reading ends when the panel closes; the button is hidden where there is no speech.</summary>
public sealed class SidebarReader : Component
{
    public const string ListenPath = "Listen";
    public const string ListenCaption = "Écouter";
    public const string StopCaption = "Arrêter";
    public const Key ReadKey = Key.E;

    private long ticket;

    /// <summary>Whether this panel's text is what the speech says now.</summary>
    public bool IsReading => ticket != 0 && Engine.Devices().Speech.IsSpeaking(ticket);

    protected override void OnCreated() => ListenButton()?.OnClick.AddListener(Toggle);

    protected override void OnCloned(CloneMap map) => ticket = 0;

    protected override void OnUpdate()
    {
        var speech = Engine.Devices().Speech;
        var button = ListenButton();
        if (button is not null && button.SceneObject.ActiveSelf != speech.IsAvailable) button.SceneObject.SetActive(speech.IsAvailable);
        if (ticket != 0 && !IsOpen()) Stop();
        if (ticket != 0 && !speech.IsSpeaking(ticket)) ticket = 0;
        if (IsOpen() && speech.IsAvailable && KeysReachPanels() && InputSystem.Of(Engine).GetKeyDown(ReadKey)) Toggle();
        if (button?.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>() is { } caption)
        {
            var wanted = ticket != 0 ? StopCaption : ListenCaption;
            if (caption.Value != wanted) caption.Value = wanted;
        }
    }

    protected override void OnDestroyed() => Stop();

    /// <summary>Starts reading the panel, or stops when it is the one being read.</summary>
    public void Toggle()
    {
        if (ticket != 0 && Engine.Devices().Speech.IsSpeaking(ticket))
        {
            Stop();
            return;
        }
        var panel = GetComponent<Sidebar>();
        ticket = Engine.Devices().Speech.Speak(Spoken(panel?.Title?.Value, panel?.Description?.Value));
    }

    /// <summary>What is read for a panel: its heading as a sentence of its own, then its text.</summary>
    public static string Spoken(string? title, string? description)
    {
        var heading = (title ?? "").Trim();
        var body = (description ?? "").Trim();
        if (heading.Length == 0) return body;
        // Without a closing mark the voice would run the heading into the text's first words.
        if (!".!?…:;".Contains(heading[^1])) heading += ".";
        return body.Length == 0 ? heading : heading + "\n" + body;
    }

    private void Stop()
    {
        if (ticket == 0) return;
        Engine.Devices().Speech.Stop(ticket);
        ticket = 0;
    }

    /// <summary>Open, or on its way in; a panel that is sliding out counts as closed.</summary>
    private bool IsOpen()
    {
        if (!SceneObject.ActiveInHierarchy || !SidebarTemplate.IsShown(SceneObject)) return false;
        var close = SceneObject.Transform.Find(SidebarSelfClose.CloseTimelinePath)?.SceneObject.GetComponent<Timeline>();
        return close is not { IsPlaying: true };
    }

    // As the scenes' own keys: not while the window is in the background, a dialog is open, or a fade covers the screen.
    private bool KeysReachPanels()
    {
        if (!Engine.Application.HasFocus || Engine.Devices().Dialogs.Open is not null) return false;
        return SceneObject.Find(SceneFader.Path) is not { } fade || FadeBuilder.Darkness(fade) <= 0.01f;
    }

    private Button? ListenButton() => SceneObject.Transform.Find(ListenPath)?.SceneObject.GetComponent<Button>();
}
