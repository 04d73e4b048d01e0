using System.Diagnostics;
using Palimpsest.ContentServer;
using Palimpsest.Platform.Web;

namespace Palimpsest.ContentBench;

/// <summary>Measures the process's memory while one large file streams from the content server to disk.</summary>
internal static class MemoryBench
{
    public static async Task RunAsync(int megabytes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palimpsest-memory-" + Guid.NewGuid().ToString("N"));
        var pack = Path.Combine(folder, "pack");
        Directory.CreateDirectory(pack);
        try
        {
            WriteBigFile(Path.Combine(pack, "big.bin"), megabytes);
            File.WriteAllText(Path.Combine(pack, "manifest.json"), "{}");
            await using var server = await ContentServerHost.StartAsync(pack);

            GC.Collect();
            GC.WaitForPendingFinalizers();
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var baseline = process.WorkingSet64;
            var heapBefore = GC.GetTotalMemory(true);
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            long peakWorkingSet = baseline, peakHeap = heapBefore;

            var clock = Stopwatch.StartNew();
            using var request = WebRequest.GetToFile(server.Origin + "files/big.bin", Path.Combine(folder, "big.copy")).Send();
            while (!request.IsDone)
            {
                await Task.Delay(5);
                process.Refresh();
                peakWorkingSet = Math.Max(peakWorkingSet, process.WorkingSet64);
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
            }
            clock.Stop();
            if (!request.Succeeded) throw new InvalidOperationException("The download failed: " + request.Error);

            var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            Console.WriteLine($"{megabytes} MB streamed to disk in {clock.Elapsed.TotalSeconds:F2} s ({request.DownloadedBytes / 1e6 / clock.Elapsed.TotalSeconds:F0} MB/s), server in the same process");
            Console.WriteLine($"working set: {baseline / 1e6:F0} MB before, peak {peakWorkingSet / 1e6:F0} MB (+{(peakWorkingSet - baseline) / 1e6:F1} MB)");
            Console.WriteLine($"managed heap: {heapBefore / 1e6:F1} MB before, peak {peakHeap / 1e6:F1} MB; allocated during the transfer {allocated / 1e6:F1} MB");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void WriteBigFile(string path, int megabytes)
    {
        var chunk = new byte[1 << 20];
        new Random(200).NextBytes(chunk);
        using var file = File.Create(path);
        for (var i = 0; i < megabytes; i++) file.Write(chunk);
    }
}
