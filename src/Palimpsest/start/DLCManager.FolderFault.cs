namespace Palimpsest.Start;

// What the update panel does when the content folder cannot hold files at all.
public sealed partial class DLCManager
{
    /// <summary>
    /// Prepares the content folder; when the disk refuses (the folder is a file, or cannot be written) nothing could be
    /// downloaded, so the panel says the content cannot be saved here and offers to go on with what the device has, or to
    /// try again once the folder has been mended. True when the folder was refused.
    /// </summary>
    private bool ContentFolderRefused()
    {
        if (Folder.Prepare()) return false;
        Loader?.SetActive(true);
        FadeInOnce();
        DownloadButton?.SceneObject.SetActive(false);
        ProgressBar?.SetActive(false);
        LaterButton?.SceneObject.SetActive(true);
        RetryButton?.SceneObject.SetActive(true);
        SetMessage(SaveFailureMessage);
        return true;
    }
}
