using System.Collections;
using System.Globalization;
using Palimpsest.App;
using Palimpsest.Content;

namespace Palimpsest.Start;

// The first run generates the sample content while the window is open: the update waits for the embedded server.
public sealed partial class DLCManager
{
    public const string PreparingMessage = "Préparation du contenu d'exemple…";
    public const string PreparationFailureMessage = "Le contenu d'exemple n'a pas pu être préparé. La cause est notée dans le journal.";

    /// <summary>The manifest request, once the embedded server (when the run has one) is ready.</summary>
    private void StartFirstRequest()
    {
        var startup = EmbeddedServerStartup.Of(Engine);
        if (startup is null || startup.Settled) AfterPreparation(startup);
        else StartTask(WaitForPreparation(startup));
    }

    private IEnumerator WaitForPreparation(EmbeddedServerStartup startup)
    {
        while (!startup.Settled)
        {
            // A warm start only waits for the server to listen, a few frames in the dark; a generation says how far it is.
            if (startup.Generating) ShowPreparing(startup.Progress);
            yield return null;
        }
        SearchStatus?.SceneObject.SetActive(false);
        AfterPreparation(startup);
    }

    private void ShowPreparing((int Done, int Total) progress)
    {
        if (SearchStatus is not null)
        {
            SearchStatus.Value = PreparingLine(progress.Done, progress.Total);
            SearchStatus.SceneObject.SetActive(true);
        }
        FadeInOnce();
    }

    public static string PreparingLine(int done, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"{PreparingMessage} {done} / {total}");

    private void AfterPreparation(EmbeddedServerStartup? startup)
    {
        if (startup?.Failure is null)
        {
            StartTask(RequestDLCs(false));
            return;
        }
        // No server to ask: as with a request that failed, content already on the device opens at once.
        if (ContentLibrary.Current.Manifest.ReadForUpdate() is not null)
        {
            Engine.Scenes.LoadScene(AppScenes.Home);
            return;
        }
        Loader?.SetActive(true);
        FadeInOnce();
        DownloadButton?.SceneObject.SetActive(false);
        LaterButton?.SceneObject.SetActive(false);
        SetMessage(PreparationFailureMessage);
    }
}
