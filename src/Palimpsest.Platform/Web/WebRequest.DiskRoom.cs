namespace Palimpsest.Platform.Web;

public sealed partial class WebRequest
{
    // The free space a file transfer must leave. The disk is asked again after each megabyte written, and in between its
    // answer is lowered by what was written since, so that a check costs a system call only now and then.
    private sealed class DiskRoom(string folder, long minFree, long? announced, Func<string, long> freeSpace)
    {
        private const long ProbeEvery = 1024 * 1024;
        private long free;
        private long probedAt = -1;

        /// <summary>Fails when writing <paramref name="chunk"/> more bytes after <paramref name="written"/> would leave too little.</summary>
        public void Check(long written, int chunk)
        {
            if (minFree <= 0) return;
            if (probedAt < 0 || written - probedAt >= ProbeEvery) Probe(written);
            if (Enough(written, chunk)) return;
            Probe(written); // the estimate may be stale: only the disk's own answer fails the transfer
            if (!Enough(written, chunk))
                throw new DiskFullException($"Writing the file would leave less than {minFree} bytes free on the disk of {folder}");
        }

        private void Probe(long written)
        {
            free = freeSpace(folder);
            probedAt = written;
        }

        // The part still to come counts as the announced rest, or as this chunk when nothing was announced.
        private bool Enough(long written, int chunk)
        {
            var toCome = announced is { } total ? Math.Max(total - written, chunk) : chunk;
            return free - (written - probedAt) - toCome >= minFree;
        }
    }
}
