namespace Palimpsest.Platform.Web;

/// <summary>The limits and habits every web request of one engine starts with; a request may change its own afterwards.</summary>
public sealed record WebOptions
{
    public static WebOptions Default { get; } = new();

    /// <summary>How long a transfer may receive nothing before it fails as a network error.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a request may wait for the answer to begin, connecting included, before it fails as a network error.</summary>
    /// <remarks>Apart from the stall limit: a server that accepts the connection and then says nothing is given up on sooner
    /// than a transfer that pauses halfway.</remarks>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Whether a downloaded file is forced to disk before it replaces its target.</summary>
    /// <remarks>Off by default: the move into place already keeps a file whole when a transfer breaks, and forcing every file
    /// to disk triples the time of a content update made of many small files.</remarks>
    public bool FlushFilesToDisk { get; init; }

    /// <summary>The bytes still free for this process on the disk that holds a folder; tests hand in a disk of their own.</summary>
    public Func<string, long> FreeSpace { get; init; } = DiskSpace.AvailableBytes;
}
