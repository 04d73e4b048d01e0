using Palimpsest.App;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.Tests.Ar;

/// <summary>A run that ends while the AR scene tracks leaves no tracker thread behind: one still in the native library as
/// the process exits can crash it.</summary>
[Collection(ProcessWideCollection.Name)] // it reads the names of every thread of the process, other tests' trackers too
public class ArRunEndTests(RecordedTargetC recording) : IClassFixture<RecordedTargetC>
{
    private const string TrackerThread = "AR tracker";

    /// <summary>The names of this process' threads as the system knows them (Linux).</summary>
    private static List<string> ThreadNames() =>
        Directory.EnumerateDirectories("/proc/self/task").Select(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "comm")).Trim(); }
            catch (IOException) { return ""; } // the thread ended meanwhile
        }).ToList();

    [Fact]
    public void Quitting_in_the_ar_scene_stops_the_tracker_before_the_run_returns()
    {
        var folder = AppHarness.NewFolder();
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "quit.txt");
        File.WriteAllText(script, "wait-scene Vuforia 20\nwait-active \"Targets/Cible Place C/Marker\" 120\nquit\n");
        Assert.DoesNotContain(TrackerThread, ThreadNames());

        var exitCode = AppRunner.Run(new AppOptions
        {
            DataDir = Path.Combine(folder, "data"),
            CacheDir = Path.Combine(folder, "cache"),
            Headless = true,
            Scene = AppScenes.Vuforia,
            Grant = ["camera"],
            Script = script,
            Camera = CameraChoice.Parse("file:" + recording.FramesDir),
        });

        Assert.Equal(0, exitCode);
        // Join returns while the joined thread still runs its own teardown, which the system lists it through (about half
        // the time right after a join); a tracker the run left going reads the looping recording for ever and stays listed.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (ThreadNames().Contains(TrackerThread) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.DoesNotContain(TrackerThread, ThreadNames());
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
