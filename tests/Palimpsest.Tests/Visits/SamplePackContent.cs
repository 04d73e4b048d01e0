using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using Palimpsest.Tour;

namespace Palimpsest.Tests.Visits;

/// <summary>A data folder holding the sample pack as a finished update leaves it: the pack generated small, served on
/// 127.0.0.1 by the content server, and downloaded by the Start scene.</summary>
public sealed class SamplePackContent : IDisposable
{
    // The install runs the app in this process, whose engine and content host are process-wide, so classes whose
    // collections run side by side (the window tests' lane) build theirs one at a time.
    private static readonly Lock Installing = new();

    public SamplePackContent()
    {
        lock (Installing) DataDir = Install(Root);
    }

    private static string Install(string root)
    {
        var pack = SamplePack.Generate(Path.Combine(root, "pack"), 256).Directory;
        var server = ContentServerHost.StartAsync(pack).GetAwaiter().GetResult();
        try
        {
            var app = new AppHarness(Path.Combine(root, "app"));
            APIWrapper.HOST = server.Origin + "api/";
            app.Load(AppScenes.Start);
            var clock = Stopwatch.StartNew();
            while (app.Engine.Scenes.ActiveSceneName != AppScenes.Home && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (SceneObject.Find("Canvas/Loader/#2/#0") is { ActiveInHierarchy: true } download) download.GetComponent<Button>()?.Press();
                app.Step();
                Thread.Sleep(1);
            }
            if (app.Engine.Scenes.ActiveSceneName != AppScenes.Home) throw new InvalidOperationException("The sample content did not install.");
            DLCManager.UnloadAssetBundles();
            app.Engine.Dispose();
            return app.DataDir;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    public string Root { get; } = AppHarness.NewFolder();

    /// <summary>The app's data folder with the content folder and the saved record.</summary>
    public string DataDir { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
