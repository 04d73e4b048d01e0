using Palimpsest.Pack.Targets;
using Palimpsest.Platform.Devices;
using Palimpsest.Platform.Hosting;
using Palimpsest.Platform.Tracking;
using Palimpsest.Platform.Tracking.Cameras;

namespace Palimpsest.App;

/// <summary>Puts the image-target tracker behind the AR engine, on the camera the run asked for, with the target pictures
/// made in the cache folder (beside the sample pack) the first time the camera starts.</summary>
public static class ArCameraSetup
{
    /// <summary>Raised whenever the target pictures change, so that older ones in the cache are made again.</summary>
    public const int TargetsVersion = 1;

    public static string TargetsFolder(string cacheDir) => Path.Combine(cacheDir, $"targets-v{TargetsVersion}");

    /// <summary>Gives the AR engine a backend factory; nothing is opened or drawn until the scene starts the camera.</summary>
    public static void Install(Engine engine, CameraChoice camera)
    {
        var log = engine.Log;
        var cacheDir = engine.Paths.TemporaryCachePath;
        engine.Devices().Ar.UseBackend(() =>
        {
            var folder = EnsureTargets(cacheDir, log.WriteForUser);
            return new TrackingBackend(() => Open(camera, folder, log.WriteForUser), TargetDatabase.Load(folder));
        });
    }

    /// <summary>Opens the camera and logs which one it is, or why there is none. Runs on the tracker's worker thread; the
    /// log is safe to write from there.</summary>
    internal static ICameraSource Open(CameraChoice camera, string targetsFolder, Action<string> log)
    {
        try
        {
            var source = CameraSources.Open(camera, targetsFolder);
            log("AR camera: " + source.Description);
            return source;
        }
        catch (CameraUnavailableException e)
        {
            log("AR camera: none, " + e.Message);
            throw;
        }
    }

    /// <summary>The folder of target pictures, drawn by <paramref name="write"/> (the pack's target set by default) into a
    /// temporary folder moved into place when complete. When they cannot be made the reason is logged and the folder is
    /// left as it was: the tracker then has fewer targets, or none.</summary>
    public static string EnsureTargets(string cacheDir, Action<string> log, Action<string>? write = null)
    {
        var folder = TargetsFolder(cacheDir);
        if (Complete(folder)) return folder;
        var partial = folder + ".partial-" + Environment.ProcessId;
        try
        {
            if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
            (write ?? TargetSet.Write)(partial);
            if (!Complete(partial)) throw new IOException("the target set wrote no A.png to F.png");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            Directory.Move(partial, folder);
            log("AR target pictures written to " + folder);
        }
        catch (IOException) when (Complete(folder))
        {
            // another run finished the same pictures first; its copy is as good as ours
            TryDelete(partial);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or NotImplementedException)
        {
            log($"The AR target pictures could not be made in {folder}: {e.Message}");
            TryDelete(partial);
        }
        return folder;
    }

    private static bool Complete(string folder) => TargetSet.GroupIds.All(id => File.Exists(Path.Combine(folder, id + ".png")));

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover partial folder is removed by the next attempt
        }
    }
}
