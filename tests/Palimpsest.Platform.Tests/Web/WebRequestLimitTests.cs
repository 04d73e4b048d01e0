using Palimpsest.Platform.Storage;
using Palimpsest.Platform.Tests.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests.Web;

/// <summary>The bounds of a transfer: the body's length, and the free space a file must leave on its disk.</summary>
public sealed class WebRequestLimitTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TinyHttpServer server = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    private static WebRequest Finish(WebRequest request)
    {
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), "the transfer did not end");
        return request;
    }

    private static byte[] Payload(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private void AssertNothingWritten(string target)
    {
        Assert.False(File.Exists(target));
        Assert.DoesNotContain(Directory.EnumerateFiles(folder.Path), f => FileSystem.IsTemporaryName(Path.GetFileName(f)));
    }

    [Theory]
    [InlineData(true, 1000, 1000, true)]
    [InlineData(true, 1001, 1000, false)]
    [InlineData(false, 1000, 1000, true)]
    [InlineData(false, 1001, 1000, false)]
    [InlineData(false, 200_000, 150_000, false)]
    public void A_body_in_memory_over_its_limit_fails_as_too_large_announced_or_not(bool announced, int length, long limit, bool fits)
    {
        var body = Payload(length);
        if (announced) server.Serve("/m", body);
        else server.ServeUnannounced("/m", body);

        using var request = Finish(WebRequest.Get(server.Url("/m")));
        request.MaxBodyBytes = limit; // too late: a limit counts only when set before the transfer is sent
        using var bounded = WebRequest.Get(server.Url("/m"));
        bounded.MaxBodyBytes = limit;
        Finish(bounded);

        Assert.True(request.Succeeded);
        Assert.Equal(fits, bounded.Succeeded);
        Assert.Equal(!fits, bounded.IsTooLarge);
        Assert.Equal(!fits, bounded.IsNetworkError);
        Assert.False(bounded.IsDiskFull);
        if (fits) Assert.Equal(body, bounded.Bytes);
        else if (announced) Assert.Equal($"The server announced {length} bytes, over the limit of {limit} bytes", bounded.Error);
        else Assert.Equal($"The response passed its limit of {limit} bytes", bounded.Error);
        if (!fits && announced) Assert.Equal(0, bounded.DownloadedBytes); // refused on its announcement, before any byte
    }

    [Fact]
    public void An_announced_length_is_bound_enough_the_unannounced_limit_does_not_apply_to_it()
    {
        var body = Payload(50_000);
        server.Serve("/a", body);
        server.ServeUnannounced("/u", body);

        using var announced = WebRequest.GetToFile(server.Url("/a"), folder["a.bin"]);
        announced.MaxUnannouncedBodyBytes = 10_000;
        using var unannounced = WebRequest.GetToFile(server.Url("/u"), folder["u.bin"]);
        unannounced.MaxUnannouncedBodyBytes = 10_000;
        Finish(announced);
        Finish(unannounced);

        Assert.True(announced.Succeeded, announced.Error);
        Assert.Equal(body, File.ReadAllBytes(folder["a.bin"]));
        Assert.True(unannounced.IsTooLarge);
        Assert.Equal("The response passed its limit of 10000 bytes", unannounced.Error);
        AssertNothingWritten(folder["u.bin"]);
    }

    [Theory]
    [InlineData(1000L, 500L, 700, false)]
    [InlineData(500L, 1000L, 700, false)]
    [InlineData(1000L, 800L, 700, true)]
    [InlineData(null, 800L, 700, true)]
    [InlineData(600L, null, 700, false)]
    public void Without_an_announced_length_the_lower_of_the_two_limits_binds(long? maxBody, long? maxUnannounced, int length, bool fits)
    {
        server.ServeUnannounced("/u", Payload(length));

        using var request = WebRequest.Get(server.Url("/u"));
        request.MaxBodyBytes = maxBody;
        request.MaxUnannouncedBodyBytes = maxUnannounced;
        Finish(request);

        Assert.Equal(fits, request.Succeeded);
        Assert.Equal(!fits, request.IsTooLarge);
    }

    [Fact]
    public void A_file_announced_over_its_body_limit_fails_before_any_byte_is_written()
    {
        server.Serve("/big", Payload(5000));

        using var request = WebRequest.GetToFile(server.Url("/big"), folder["big.bin"]);
        request.MaxBodyBytes = 4999;
        Finish(request);

        Assert.True(request.IsTooLarge);
        Assert.Equal("The server announced 5000 bytes, over the limit of 4999 bytes", request.Error);
        Assert.Equal(0, request.DownloadedBytes);
        AssertNothingWritten(folder["big.bin"]);
    }

    [Fact]
    public void The_disk_is_asked_once_before_the_file_is_made_and_again_after_each_megabyte_and_a_file_that_just_fits_arrives()
    {
        const int length = 3 * 1024 * 1024 + 512 * 1024;
        const long minFree = 5_000_000;
        var body = Payload(length);
        server.ServeUnannounced("/f", body);
        var probes = 0;
        bool? fileAtFirstProbe = null;
        // Exactly room for the file, on a disk that loses what the transfer writes.
        Func<string, long> probe = f =>
        {
            probes++;
            var onDisk = Directory.EnumerateFiles(f).Sum(p => new FileInfo(p).Length);
            fileAtFirstProbe ??= Directory.EnumerateFiles(f).Any();
            return minFree + length - onDisk;
        };

        using var request = WebRequest.GetToFile(server.Url("/f"), folder["f.bin"]);
        request.FreeSpace = probe;
        request.MinFreeDiskBytes = minFree;
        Finish(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(body, File.ReadAllBytes(folder["f.bin"]));
        Assert.False(fileAtFirstProbe);
        Assert.InRange(probes, 4, 5);
    }

    [Fact]
    public void An_endless_stream_into_a_file_stops_at_its_limit_and_leaves_no_file()
    {
        server.ServeEndless("/endless");
        const long limit = 5 * 1024 * 1024;

        using var request = WebRequest.GetToFile(server.Url("/endless"), folder["endless.bin"]);
        request.MaxUnannouncedBodyBytes = limit;
        Finish(request);

        Assert.True(request.IsTooLarge);
        Assert.True(request.IsNetworkError);
        Assert.False(request.Succeeded);
        Assert.InRange(request.DownloadedBytes, limit - 64 * 1024, limit);
        AssertNothingWritten(folder["endless.bin"]);
        // The server gave up when the client hung up, long before its own cap.
        Assert.True(SpinWait.SpinUntil(() => server.StreamedBytes < TinyHttpServer.EndlessCap, Patience));
    }

    [Fact]
    public void A_server_that_sends_more_than_it_announced_gets_no_byte_past_its_announcement_written()
    {
        var body = Payload(1_000_000);
        server.ServeOverlong("/lie", 10_000, body);

        using var request = WebRequest.GetToFile(server.Url("/lie"), folder["lie.bin"]);
        Finish(request);

        Assert.Equal(10_000, request.DownloadedBytes);
        if (request.Succeeded) Assert.Equal(body[..10_000], File.ReadAllBytes(folder["lie.bin"]));
        else AssertNothingWritten(folder["lie.bin"]);
        Assert.True(new FileInfo(folder["lie.bin"]) is { Exists: false } or { Length: 10_000 });
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, -1)]
    [InlineData(false, 0)]
    [InlineData(false, -1)]
    public void A_file_that_would_leave_too_little_free_space_fails_as_disk_full_and_leaves_nothing(bool announced, long spare)
    {
        const int length = 300_000;
        const long minFree = 1_000_000;
        var body = Payload(length);
        if (announced) server.Serve("/f", body);
        else server.ServeUnannounced("/f", body);
        string? probed = null;
        // A disk with room for the file and `spare` bytes more, which loses what the transfer writes to it.
        Func<string, long> probe = f =>
        {
            probed = f;
            return minFree + length + spare - Directory.EnumerateFiles(f).Sum(p => new FileInfo(p).Length);
        };

        using var request = WebRequest.GetToFile(server.Url("/f"), folder["f.bin"]);
        request.FreeSpace = probe;
        request.MinFreeDiskBytes = minFree;
        Finish(request);

        Assert.Equal(folder.Path, probed);
        Assert.Equal(spare >= 0, request.Succeeded);
        Assert.Equal(spare < 0, request.IsDiskFull);
        if (spare >= 0)
        {
            Assert.Equal(body, File.ReadAllBytes(folder["f.bin"]));
            return;
        }
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsTooLarge);
        Assert.Contains("less than 1000000 bytes free", request.Error);
        AssertNothingWritten(folder["f.bin"]);
        // An announced file that cannot fit is refused before its first byte; an unannounced one when its last chunk comes.
        if (announced) Assert.Equal(0, request.DownloadedBytes);
        else Assert.InRange(request.DownloadedBytes, 1, length - 1);
    }

    [Fact]
    public void A_disk_already_under_its_minimum_refuses_an_unannounced_file_before_its_first_byte()
    {
        server.ServeUnannounced("/f", Payload(1000));
        Func<string, long> probe = _ => 999;

        using var request = WebRequest.GetToFile(server.Url("/f"), folder["f.bin"]);
        request.FreeSpace = probe;
        request.MinFreeDiskBytes = 1000;
        Finish(request);

        Assert.True(request.IsDiskFull);
        Assert.Equal(0, request.DownloadedBytes);
        AssertNothingWritten(folder["f.bin"]);
    }

    [Fact]
    public void A_disk_that_fills_during_an_unannounced_transfer_fails_it_as_disk_full_and_the_disk_is_asked_again_as_it_fills()
    {
        const long minFree = 10_000_000;
        server.ServeUnannounced("/f", Payload(3_000_000));
        long written = 0;
        var probes = 0;
        // The disk has 12 MB free at first and loses what the transfer writes, plus 1 MB of another writer each time it is asked.
        Func<string, long> probe = _ =>
        {
            probes++;
            return 12_000_000 - written - probes * 1_000_000L;
        };

        using var request = WebRequest.GetToFile(server.Url("/f"), folder["f.bin"]);
        request.FreeSpace = probe;
        request.MinFreeDiskBytes = minFree;
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => { written = request.DownloadedBytes; return request.IsDone; }, Patience));

        Assert.True(request.IsDiskFull, request.Error);
        Assert.InRange(request.DownloadedBytes, 1, 2_000_000);
        Assert.True(probes >= 2, "the disk was asked only once");
        AssertNothingWritten(folder["f.bin"]);
    }

    [Fact]
    public void Without_a_free_space_minimum_the_disk_is_never_asked()
    {
        server.Serve("/f", Payload(1000));
        Func<string, long> probe = _ => throw new InvalidOperationException("asked");

        using var request = WebRequest.GetToFile(server.Url("/f"), folder["f.bin"]);
        request.FreeSpace = probe;
        Finish(request);

        Assert.True(request.Succeeded, request.Error);
    }

    [Fact]
    public void The_system_probe_answers_the_free_space_of_the_disk_of_a_folder()
    {
        var free = DiskSpace.AvailableBytes(folder.Path);

        Assert.InRange(free, 1, new DriveInfo(Path.GetPathRoot(folder.Path)!).TotalSize);
    }

    [SmallDiskFact]
    public void A_real_disk_that_fills_fails_the_transfer_as_disk_full_and_leaves_no_file()
    {
        using var disk = SmallDisk.Mount(2);
        server.ServeUnannounced("/big", Payload(4 * 1024 * 1024));
        var target = Path.Combine(disk.Path, "big.bin");

        using var request = Finish(WebRequest.GetToFile(server.Url("/big"), target));

        Assert.True(request.IsDiskFull, request.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(disk.Path));
    }
}
