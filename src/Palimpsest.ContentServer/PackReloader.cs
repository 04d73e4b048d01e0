using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Microsoft.Extensions.Logging;
using Palimpsest.Tour.Paths;

namespace Palimpsest.ContentServer;

/// <summary>
/// Keeps the served snapshot in step with the pack on disk without a restart: a cheap stat of manifest.json before each
/// manifest answer and every second, a debounced file watcher, and SIGHUP. A new snapshot replaces the old in one
/// reference swap; a manifest that does not parse leaves the old one served.
/// </summary>
public sealed class PackReloader : IDisposable
{
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Debounce = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// File systems stamp writes with a coarse clock: a rewrite this soon after a read may keep the stamp it had, so a
    /// manifest written that recently is read again and compared by content until the margin has passed.
    /// </summary>
    public static readonly TimeSpan RacyMargin = TimeSpan.FromMilliseconds(100);

    private enum Check { Stamp, Content, Force }

    private sealed record Seen(ManifestStamp Stamp, string? Hash, string? RealRoot, DateTime VerifiedUtc);

    private readonly string packPath;
    private readonly string manifestPath;
    private readonly Action<LogLevel, string> log;
    private readonly ContentHashes hashes;
    private readonly bool watch;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly Timer poll;
    private readonly Timer debounce;
    private readonly PosixSignalRegistration? hangup;
    private volatile PackState state = null!;
    private volatile Seen seen = null!;
    private volatile string? rejected;
    private FileSystemWatcher? watcher;
    private CancellationTokenSource warming = new();
    private bool disposed;

    /// <summary>Loads the pack once; throws <see cref="DirectoryNotFoundException"/> when its folder does not exist.</summary>
    /// <param name="watch">Watch manifest.json and stat it every second; without, only manifest requests and reloads look.</param>
    /// <param name="reloadOnHangup">Reload on SIGHUP (a process holds one such server; embedded ones leave the signal alone).</param>
    /// <param name="pollInterval">How often a watched pack's manifest.json is stat'ed; <see cref="PollInterval"/> when null.</param>
    public PackReloader(string packPath, Action<LogLevel, string> log, ContentHashes hashes, bool watch = true, bool reloadOnHangup = false,
        TimeSpan? pollInterval = null)
    {
        this.packPath = Path.GetFullPath(packPath);
        manifestPath = Path.Combine(this.packPath, ContentServerHost.ManifestFile);
        this.log = log;
        this.hashes = hashes;
        this.watch = watch;
        Load(Check.Force, "start");
        debounce = new Timer(_ => _ = CheckAsync(Check.Content, "file watcher"));
        poll = new Timer(_ => _ = CheckAsync(Check.Stamp, "change seen"));
        if (watch) poll.Change(pollInterval ?? PollInterval, pollInterval ?? PollInterval);
        if (reloadOnHangup)
        {
            try
            {
                HangupSignal.RestoreDefault();
                hangup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, context =>
                {
                    // Without this the system's default for SIGHUP ends the process.
                    context.Cancel = true;
                    _ = ReloadAsync("SIGHUP");
                });
            }
            catch (PlatformNotSupportedException)
            {
                this.log(LogLevel.Information, "SIGHUP is not available here; the pack reloads when manifest.json changes");
            }
        }
    }

    /// <summary>The snapshot as it stands, without looking at the disk.</summary>
    public PackState State => state;

    /// <summary>Why the manifest.json on disk is not the one served, while it does not parse; null otherwise.</summary>
    public string? Rejected => rejected;

    /// <summary>The snapshot after a stat of manifest.json, reloaded first when the stat shows a change.</summary>
    public async ValueTask<PackState> CurrentAsync()
    {
        var seen = this.seen;
        if (ManifestStamp.Of(packPath, manifestPath) == seen.Stamp && !IsRacy(seen)) return state;
        await CheckAsync(Check.Stamp, "change seen");
        return state;
    }

    /// <summary>Reads the pack anew and swaps in a new snapshot even when nothing seems to have changed (what SIGHUP does).</summary>
    public Task ReloadAsync(string reason = "reload asked") => CheckAsync(Check.Force, reason);

    private static bool IsRacy(Seen seen) => seen.Stamp.Exists && seen.Stamp.WrittenUtc >= seen.VerifiedUtc - RacyMargin;

    private async Task CheckAsync(Check check, string reason)
    {
        if (disposed) return;
        await gate.WaitAsync();
        try
        {
            if (!disposed) Load(check, reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"The content pack {packPath} could not be read ({e.Message}); still serving the pack loaded at {state.Current.LoadedAt:u}");
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Runs alone (under the gate, or in the constructor).</summary>
    private void Load(Check check, string reason)
    {
        var stamp = ManifestStamp.Of(packPath, manifestPath);
        if (check == Check.Stamp && this.seen is { } before && stamp == before.Stamp && !IsRacy(before)) return;
        var now = DateTime.UtcNow;
        var root = RealPaths.Resolve(packPath);
        if (root is null || !Directory.Exists(root))
        {
            if (state is null) throw new DirectoryNotFoundException($"Content pack folder not found: {packPath}");
            if (this.seen.Stamp != stamp)
                log(LogLevel.Warning, $"The content pack folder {packPath} is gone; still serving the pack loaded at {state.Current.LoadedAt:u}");
            this.seen = this.seen with { Stamp = stamp, VerifiedUtc = now };
            return;
        }

        var manifest = new PackFileProvider(root).GetFileInfo(ContentServerHost.ManifestFile);
        if (!manifest.Exists)
        {
            var unchanged = state?.Current is { HasManifest: false, Problem: NoManifest } current && current.RealRoot == root;
            if (!unchanged || check == Check.Force)
            {
                Swap(PackSnapshot.Without(root, NoManifest, now));
                log(LogLevel.Warning, $"No manifest.json in {root}: the manifest answers 500 until one is published");
            }
            this.seen = new Seen(stamp, null, root, now);
            rejected = null;
            return;
        }

        var bytes = ReadSteady(manifest.PhysicalPath!, ref stamp);
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        if (check != Check.Force && this.seen is { } last && last.Hash == hash && last.RealRoot == root)
        {
            this.seen = new Seen(stamp, hash, root, now);
            return;
        }
        this.seen = new Seen(stamp, hash, root, now);

        var (parsed, error) = Parse(bytes);
        if (parsed is null)
        {
            if (state?.Current is { HasManifest: true } served)
            {
                rejected = $"manifest.json does not parse ({error})";
                log(LogLevel.Warning, $"manifest.json in {root} does not parse ({error}); still serving the manifest loaded at {served.LoadedAt:u} ({served.ManifestHash![..12]})");
                return;
            }
            Swap(PackSnapshot.Without(root, DoesNotParse, now));
            rejected = null;
            log(LogLevel.Warning, $"manifest.json in {root} does not parse ({error}); the manifest answers 500 until a valid one is published");
            return;
        }
        var snapshot = PackSnapshot.Loaded(root, parsed, hash, now);
        Swap(snapshot);
        rejected = null;
        log(LogLevel.Information, $"Serving {root}: manifest {hash[..12]}, {snapshot.Links.Count} files ({reason})");
    }

    public const string NoManifest = "The content pack has no manifest.json";
    public const string DoesNotParse = "The content pack's manifest.json does not parse";

    /// <summary>Reads the file until a stat before and after the read agree, so that the bytes belong to the stamp kept.</summary>
    private byte[] ReadSteady(string path, ref ManifestStamp stamp)
    {
        var bytes = File.ReadAllBytes(path);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var after = ManifestStamp.Of(packPath, manifestPath);
            if (after == stamp) break;
            stamp = after;
            bytes = File.ReadAllBytes(path);
        }
        return bytes;
    }

    // A key given twice is refused when read, not when the object is first looked into: by then a request is being answered.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    private static (JsonObject? Manifest, string? Error) Parse(byte[] bytes)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark, which the JSON reader refuses.
        var json = bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        // the JSON reader checks a string's UTF-8 only when the string is read, which would be at each request
        if (!Utf8.IsValid(json)) return (null, "it is not UTF-8 text");
        try
        {
            return JsonNode.Parse(json, documentOptions: Strict) is JsonObject manifest ? (manifest, null) : (null, "it is not a JSON object");
        }
        catch (JsonException e)
        {
            return (null, e.Message);
        }
    }

    private void Swap(PackSnapshot snapshot)
    {
        var old = state?.Current;
        state = new PackState(snapshot, old);
        if (old?.RealRoot != snapshot.RealRoot) Watch(snapshot.RealRoot);
        warming.Cancel();
        warming = new CancellationTokenSource();
        var token = warming.Token;
        var files = snapshot.Links.Select(snapshot.Files.GetFileInfo).Where(f => f.Exists && f.PhysicalPath is not null)
            .Select(f => new FileInfo(f.PhysicalPath!)).ToList();
        _ = Task.Run(async () =>
        {
            hashes.Prune();
            await hashes.WarmAsync(files, token);
        }, token).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    private void Watch(string root)
    {
        watcher?.Dispose();
        watcher = null;
        if (!watch) return;
        try
        {
            var watcher = new FileSystemWatcher(root, ContentServerHost.ManifestFile)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += (_, _) => Poke();
            watcher.Created += (_, _) => Poke();
            watcher.Deleted += (_, _) => Poke();
            watcher.Renamed += (_, _) => Poke();
            watcher.Error += (_, e) => log(LogLevel.Information, $"Watching {root} failed ({e.GetException().Message}); manifest.json is still checked every second");
            watcher.EnableRaisingEvents = true;
            this.watcher = watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            log(LogLevel.Information, $"Cannot watch {root} ({e.Message}); manifest.json is checked every second instead");
        }
    }

    private void Poke()
    {
        if (!disposed) debounce.Change(Debounce, Timeout.InfiniteTimeSpan);
    }

    public void Dispose()
    {
        disposed = true;
        hangup?.Dispose();
        poll.Dispose();
        debounce.Dispose();
        watcher?.Dispose();
        warming.Cancel();
    }
}
