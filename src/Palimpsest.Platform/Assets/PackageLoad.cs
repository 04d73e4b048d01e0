using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using Palimpsest.Platform.Scenes.Tasks;

namespace Palimpsest.Platform.Assets;

/// <summary>A 3D package being opened: a worker thread reads the file, and <see cref="Finish"/> makes its engine objects on the
/// main thread once <see cref="IsDone"/>; a frame task may yield it.</summary>
/// <remarks>What the worker throws is thrown again by <see cref="Finish"/>, on the main thread, as opening in place would have
/// thrown it; a file that is no package gives null, as <see cref="IPackageLoader.Open"/> does.</remarks>
[SuppressMessage("Design", "CA1001", Justification = "The event is never asked for its wait handle, so it holds no OS handle to release.")]
public sealed class PackageLoad : IWorkerJob
{
    private readonly ManualResetEventSlim ready = new(false);
    private Func<IModelPackage?>? build;
    private ExceptionDispatchInfo? failure;
    private IModelPackage? package;
    private bool finished;

    private PackageLoad(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    /// <summary>True once the worker's part is over; <see cref="Finish"/> then returns at once.</summary>
    public bool IsDone => ready.IsSet;

    /// <summary>Reads a glTF binary on the thread pool.</summary>
    public static PackageLoad OnWorker(string filePath)
    {
        var load = new PackageLoad(filePath);
        ThreadPool.UnsafeQueueUserWorkItem(static l => l.Parse(), load, preferLocal: false);
        return load;
    }

    /// <summary>A load whose whole work is done by <paramref name="open"/> on the main thread, for loaders without a worker part.</summary>
    public static PackageLoad OnMainThread(string filePath, Func<IModelPackage?> open)
    {
        var load = new PackageLoad(filePath) { build = open };
        load.ready.Set();
        return load;
    }

    /// <summary>Blocks until the worker's part is over: for a host whose frames must not depend on how fast the disk is.</summary>
#pragma warning disable RS0030 // the headless host waits here so that its frames do not depend on the disk
    public void WaitUntilDone() => ready.Wait();
#pragma warning restore RS0030

    /// <summary>Main thread, once done: the opened package, or null when the file is no package; the same result every call.</summary>
    public IModelPackage? Finish()
    {
        if (!IsDone) throw new InvalidOperationException($"{FilePath} is still being read.");
        if (!finished)
        {
            finished = true;
            failure?.Throw();
            package = build?.Invoke();
            build = null;
        }
        return package;
    }

    private void Parse()
    {
        try
        {
            var data = GltfPackageReader.Parse(FilePath);
            build = () => GltfPackageReader.Build(FilePath, data);
        }
        catch (PackageException)
        {
            build = null;
        }
        catch (Exception e)
        {
            // a worker has nobody to throw to: the main thread throws it when it finishes the load
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            ready.Set();
        }
    }
}
