namespace Palimpsest.Platform.Devices;

/// <summary>Puts dialogs on the screen and reports which button was pressed.</summary>
public interface IDialogPresenter
{
    /// <summary>Shows the dialog; the presenter calls <paramref name="answered"/> with true for the positive button, false for the neutral one.</summary>
    void Show(DialogRequest request, Action<bool> answered);
}
