using System.Globalization;

namespace Palimpsest.ServeBench;

/// <summary>The resident memory of a server, all its processes together (nginx's master and workers), sampled while a round runs.</summary>
internal sealed class ProcessMemory : IDisposable
{
    private readonly int root;
    private readonly Thread thread;
    private volatile bool stop;

    private ProcessMemory(int root)
    {
        this.root = root;
        thread = new Thread(Sample) { IsBackground = true, Name = "RSS sampler" };
        thread.Start();
    }

    /// <summary>The highest total resident size seen, in bytes; pages that processes share count once for each.</summary>
    public long Peak { get; private set; }

    /// <summary>The highest total proportional size seen, in bytes: a shared page is split among the processes sharing it.</summary>
    public long PeakProportional { get; private set; }

    public static ProcessMemory Watch(int pid) => new(pid);

    public static long Rss(int root) => Tree(root).Sum(pid => Kilobytes($"/proc/{pid}/status", "VmRSS:"));

    public static long Pss(int root) => Tree(root).Sum(pid => Kilobytes($"/proc/{pid}/smaps_rollup", "Pss:"));

    private void Sample()
    {
        while (!stop)
        {
            Measure();
            Thread.Sleep(10);
        }
    }

    private void Measure()
    {
        Peak = Math.Max(Peak, Rss(root));
        PeakProportional = Math.Max(PeakProportional, Pss(root));
    }

    private static IEnumerable<int> Tree(int pid)
    {
        yield return pid;
        foreach (var child in Children(pid))
            foreach (var p in Tree(child))
                yield return p;
    }

    private static IEnumerable<int> Children(int pid)
    {
        var tasks = $"/proc/{pid}/task";
        if (!Directory.Exists(tasks)) return [];
        try
        {
            return Directory.EnumerateDirectories(tasks)
                .Select(t => Path.Combine(t, "children"))
                .Where(File.Exists)
                .SelectMany(f => File.ReadAllText(f).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Select(int.Parse)
                .ToList();
        }
        catch (IOException)
        {
            return [];
        }
    }

    private static long Kilobytes(string file, string field)
    {
        try
        {
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join();
        Measure();
    }
}
