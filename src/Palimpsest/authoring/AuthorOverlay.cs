using System.Globalization;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Input;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;

namespace Palimpsest.Authoring;

/// <summary>The author's overlay: shows what lies under the pointer every frame, and on <see cref="CopyKey"/> puts a marker
/// entry for it on the clipboard and in the journal, confirming on screen or saying why the journal was not written.</summary>
public sealed class AuthorOverlay : Component
{
    /// <summary>M for "marqueur"; no other screen of the tour uses it.</summary>
    public const Key CopyKey = Key.M;
    public const string KeyHint = "M : copier un repère pour ce point (presse-papiers et " + AuthoringJournal.FileName + ")";
    public const string CopiedMessage = "Repère copié dans le presse-papiers et ajouté à " + AuthoringJournal.FileName;
    public const string NothingToCopyMessage = "Rien sous le pointeur : aucun repère copié";
    public const string OutsideMessage = "Le pointeur est hors de la fenêtre";

    /// <summary>How long a confirmation or an error stays on screen.</summary>
    public const float StatusSeconds = 5f;

    public static readonly Color CopiedColor = Color.FromBytes(170, 220, 140);
    public static readonly Color ErrorColor = Color.FromBytes(255, 140, 110);

    public IPlaceLocator? locator;
    public AuthoringJournal? journal;
    public Text? reading;
    public Text? coordinates;
    public Text? statusText;

    private float statusLeft;

    /// <summary>What lay under the pointer in the last frame; null when nothing did.</summary>
    public IPointedPlace? Place { get; private set; }

    /// <summary>The confirmation or error on screen; null when none is.</summary>
    public string? Status => statusText is { SceneObject.ActiveSelf: true } shown ? shown.Value : null;

    /// <summary>Whether <see cref="Status"/> reports a failure.</summary>
    public bool StatusIsError { get; private set; }

    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Engine);
        Place = input.MouseInWindow ? locator?.Locate(Engine, input.MousePosition) : null;
        if (reading is not null) reading.Value = Place?.Reading ?? (input.MouseInWindow ? locator?.NothingUnderPointer ?? "" : OutsideMessage);
        if (coordinates is not null) coordinates.Value = Place?.Coordinates ?? "";

        if (statusLeft > 0f && (statusLeft -= Engine.Time.DeltaTime) <= 0f) statusText?.SceneObject.SetActive(false);
        if (Engine.Application.HasFocus && Engine.Devices().Dialogs.Open is null && input.GetKeyDown(CopyKey)) Copy();
    }

    /// <summary>Copies the entry for what lies under the pointer and appends it to the journal.</summary>
    public void Copy()
    {
        if (Place is not { } place)
        {
            Show(NothingToCopyMessage, error: true);
            return;
        }
        Engine.Devices().Clipboard.SetText(place.Copied.ToPrettyJson());
        var failure = journal?.Append(place.Record(Engine.Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture)));
        if (failure is null)
        {
            Show(CopiedMessage, error: false);
            return;
        }
        Engine.Log.Write($"The marker could not be added to {journal!.FilePath}: {failure}");
        Show(JournalFailedMessage(journal.FilePath, failure), error: true);
    }

    public static string JournalFailedMessage(string path, string reason) =>
        $"Repère copié dans le presse-papiers, mais {path} n'a pas pu être écrit : {reason}";

    private void Show(string message, bool error)
    {
        StatusIsError = error;
        statusLeft = StatusSeconds;
        if (statusText is null) return;
        statusText.Value = message;
        statusText.Color = error ? ErrorColor : CopiedColor;
        statusText.SceneObject.SetActive(true);
    }
}
