using System.Diagnostics;
using Palimpsest.App;
using Palimpsest.Content;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.UI;
using Palimpsest.Start;

namespace Palimpsest.Tests.Content;

/// <summary>The app started on the Start scene against a test server, stepped headless while real transfers run.</summary>
internal sealed class ContentRun : IDisposable
{
    // long, because a loaded machine runs many of these side by side; a run that gets there returns at once
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private AppHarness app;

    private Palimpsest.Platform.Web.WebOptions? web;

    public ContentRun(string host, string? folder = null, Palimpsest.Platform.Web.WebOptions? web = null)
    {
        this.web = web;
        app = new AppHarness(folder ?? AppHarness.NewFolder(), web: web);
        Host = host;
    }

    /// <summary>The content server this run's engine asks; kept for the engine of a <see cref="Relaunch"/>.</summary>
    public string Host
    {
        get => host;
        set
        {
            host = value;
            app.Engine.MakeCurrent();
            APIWrapper.HOST = value;
        }
    }

    private string host = "";

    /// <summary>The limits this run's web requests start with; kept for the engine of a <see cref="Relaunch"/>.</summary>
    public Palimpsest.Platform.Web.WebOptions Web
    {
        get => app.Engine.Web;
        set
        {
            web = value;
            app.Engine.Web = value;
        }
    }

    public AppHarness App => app;
    public string ContentFolder => Path.Combine(app.DataDir, "DLCs");
    public string LocalCopyPath => Path.Combine(ContentFolder, "DLCData.json");
    public DLCManager Manager => SceneObject.Find("DLC Manager")!.GetComponent<DLCManager>()!;
    public IReadOnlyList<string> Log => app.Engine.Log.Lines;
    public string Scene => app.Engine.Scenes.ActiveSceneName;

    public void Start() => app.Load(AppScenes.Start);

    /// <inheritdoc cref="AppHarness.Resume"/>
    public void Resume() => app.Resume();

    /// <summary>Ends this run's engine and starts the app again on the same data folder, as a second launch would.</summary>
    public void Relaunch()
    {
        var folder = app.Folder;
        app.Engine.Dispose();
        app = new AppHarness(folder, web: web);
        Host = host;
        Start();
    }

    /// <summary>Steps frames until the condition holds, giving transfers on other threads time to progress.</summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            app.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        // A bare false tells nothing in a CI log; where the app stood does.
        throw new Xunit.Sdk.XunitException(
            $"The condition did not hold within {Patience.TotalSeconds:0} s; scene {Scene}; log:\n" + string.Join("\n", Log));
    }

    public bool StepUntilScene(string name) =>
        StepUntil(() => Scene == name && app.Engine.Scenes.ActiveScene.FramesRun >= 1);

    public static bool Shown(string path) => SceneObject.Find(path)?.ActiveInHierarchy == true;

    public static string Message => SceneObject.Find("Canvas/Loader/Message")!.GetComponent<Text>()!.Value;

    public static void Press(string path) => Assert.True(SceneObject.Find(path)!.GetComponent<Button>()!.Press(), path + " did not react");

    public const string DownloadButton = "Canvas/Loader/#2/#0";
    public const string LaterButton = "Canvas/Loader/#2/#1";
    public const string RetryButton = "Canvas/Loader/#2/#2";

    /// <summary>Files left by transfers that did not finish.</summary>
    public List<string> PartialFiles() =>
        Directory.Exists(ContentFolder)
            ? Directory.EnumerateFiles(ContentFolder, "*.part", SearchOption.AllDirectories).ToList()
            : [];

    public void Dispose() => app.Dispose();
}
