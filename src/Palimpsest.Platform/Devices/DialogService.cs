using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Input;

namespace Palimpsest.Platform.Devices;

/// <summary>Shows dialogs one at a time through the presenter in place, taking the application's focus while a system prompt is open.
/// The open dialog answers the keyboard before anything else: Enter presses its positive button, Escape its neutral one (or, without
/// one, only closes it).</summary>
public sealed class DialogService
{
    private readonly Engine engine;
    private readonly Queue<DialogRequest> waiting = new();
    private DialogRequest? open;

    internal DialogService(Engine engine)
    {
        this.engine = engine;
        InputSystem.Of(engine).Claims.Add(ClaimLayer.Dialog, () => open is not null, key => key switch
        {
            Key.Enter => Answer(positive: true),
            Key.Escape => Answer(positive: false),
            _ => false,
        });
    }

    /// <summary>Draws the dialogs; without one (headless tests) dialogs stay open until <see cref="Answer"/>.</summary>
    public IDialogPresenter? Presenter { get; set; }

    public DialogRequest? Open => open;

    public void Show(DialogRequest request)
    {
        waiting.Enqueue(request);
        if (open is null) ShowNext();
    }

    /// <summary>Presses a button of the open dialog: the positive one when true.</summary>
    public bool Answer(bool positive)
    {
        if (open is null) return false;
        var request = open;
        open = null;
        request.IsAnswered = true;
        if (request.TakesFocus) engine.SetFocus(true);
        var button = positive ? request.Positive : request.Neutral;
        button?.Handler?.Invoke();
        if (open is null) ShowNext();
        return true;
    }

    private void ShowNext()
    {
        if (waiting.Count == 0) return;
        open = waiting.Dequeue();
        if (open.TakesFocus) engine.SetFocus(false);
        var shown = open;
        Presenter?.Show(shown, positive =>
        {
            if (open == shown) Answer(positive);
        });
    }
}
