using System.Diagnostics;
using Palimpsest.Content;
using Palimpsest.Platform.Mathematics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.UI;
using Palimpsest.Start;
using SkiaSharp;

namespace Palimpsest.Tests.Content;

/// <summary>The remote image cache and its cross-fading picture against the real content server on 127.0.0.1.</summary>
public class ImageCacheTests : IAsyncLifetime
{
    private TestPack pack = null!;
    private AppHarness app = null!;

    public async Task InitializeAsync()
    {
        pack = await TestPack.StartAsync(ManifestFixture.Manifest());
        File.WriteAllBytes(Path.Combine(pack.Folder, "square.jpg"), Encode(SKEncodedImageFormat.Jpeg, 64, 48));
        app = new AppHarness();
        app.Engine.Scenes.Register("Bare", _ => new SceneObject("Holder").AddComponent<Holder>());
        app.Load("Bare");
        ImageCache.spriteCache.Clear();
        ImageCache.DEBUG = true;
    }

    public async Task DisposeAsync()
    {
        app.Dispose();
        await pack.DisposeAsync();
    }

    private sealed class Holder : Component { }

    private string Url => pack.BaseUrl[..^"api/".Length] + "files/square.jpg";

    private static Holder Owner => SceneObject.Find("Holder")!.GetComponent<Holder>()!;

    private object? Fetch(string url)
    {
        app.Resume();
        var call = new CoroutineWithData(ImageCache.Fetch(url), Owner);
        Assert.True(StepUntil(() => call.coroutine.IsDone), "the fetch did not end");
        return call.result;
    }

    private bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            app.Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    private static byte[] Encode(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(180, 90, 60));
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }

    private int RequestsFor(string file) => pack.Requests.Count(p => p.EndsWith(file, StringComparison.Ordinal));

    private IReadOnlyList<string> Log => app.Engine.Log.Lines;

    /// <summary>The live textures the cache made from downloads and disk copies.</summary>
    private List<Texture> RemoteTextures() =>
        app.Engine.Assets.FindAll<Texture>().Where(t => t.Name == "Remote " + CacheKey.Of(Url)).ToList();

    [Fact]
    public void A_jpeg_is_kept_in_memory_and_on_disk_as_png_under_its_32_digit_name_without_extension()
    {
        app.Resume();
        var picture = Assert.IsType<Texture>(Fetch(Url));
        Assert.Equal((64, 48), (picture.Width, picture.Height));

        Assert.Equal(Path.Combine(app.Folder, "cache") + "/imagesCache", ImageCache.folderPath);
        var disk = ImageCache.folderPath + "/" + CacheKey.Of(Url);
        Assert.Equal(32, Path.GetFileName(disk).Length);
        Assert.True(File.Exists(disk));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(disk)[..4]);
        Assert.Equal((64, 48), (ImageDecoder.DecodeRgba(File.ReadAllBytes(disk))!.Value.Width, ImageDecoder.DecodeRgba(File.ReadAllBytes(disk))!.Value.Height));
        Assert.Equal([CacheKey.Of(Url)], Directory.GetFiles(ImageCache.folderPath).Select(Path.GetFileName));

        // Later requests are served from memory without asking the server.
        Assert.Same(picture, Fetch(Url));
        Assert.Equal(1, RequestsFor("square.jpg"));
        Assert.True(ImageCache.IsInCache(Url));
        Assert.Contains("Image " + Url + " already cached : False", Log);
        Assert.Contains("Caching image " + Url + " at path : " + disk, Log);
    }

    [Fact]
    public async Task Offline_a_copy_from_an_earlier_run_is_shown_and_then_served_from_memory()
    {
        app.Resume();
        Directory.CreateDirectory(ImageCache.folderPath);
        File.WriteAllBytes(ImageCache.DiskPath(Url), Encode(SKEncodedImageFormat.Png, 10, 8));
        await pack.StopServerAsync();
        app.Resume();

        var picture = Assert.IsType<Texture>(Fetch(Url));
        Assert.Equal((10, 8), (picture.Width, picture.Height));
        var failed = Log.ToList().IndexOf("Cannot fetch image " + Url);
        Assert.True(failed >= 0);
        Assert.Equal("Using cached image...", Log[failed + 1]);
        Assert.True(ImageCache.IsInCache(Url));
        Assert.Same(picture, Fetch(Url));
    }

    [Fact]
    public async Task Offline_without_a_copy_the_answer_is_false_and_the_widget_keeps_its_picture()
    {
        app.Resume();
        await pack.StopServerAsync();
        app.Resume();
        Assert.Equal(false, Fetch(Url));
        Assert.Contains("Image cannot be downloaded and isn't cached", Log);

        var widget = UiObject.Create("Picture").AddComponent<Image>();
        var before = new Texture(2, 2, "before");
        widget.Texture = before;
        var task = Owner.StartTask(ImageCache.SetItemImage(Url, widget, Owner));
        Assert.True(StepUntil(() => task.IsDone));
        Assert.Same(before, widget.Texture);
        Assert.False(ImageCache.IsInCache(Url));

        // The picture widget still cross-fades, to the picture it had.
        var (fade, placeholder, image) = FadeWidget(1f);
        image.Texture = before;
        fade.SetImage(Url);
        // the fade starts once the refused request has come back, which on a loaded machine takes many frames
        Assert.True(StepUntil(() => (placeholder.Color.A, image.Color.A) == (0f, 1f)));
        Assert.Same(before, image.Texture);
    }

    [Fact]
    public void Online_with_a_disk_copy_the_picture_is_downloaded_again_and_the_copy_rewritten()
    {
        app.Resume();
        Directory.CreateDirectory(ImageCache.folderPath);
        File.WriteAllBytes(ImageCache.DiskPath(Url), Encode(SKEncodedImageFormat.Png, 10, 8));

        var picture = Assert.IsType<Texture>(Fetch(Url));
        Assert.Equal((64, 48), (picture.Width, picture.Height));
        Assert.Equal(1, RequestsFor("square.jpg"));
        Assert.Equal(64, ImageDecoder.DecodeRgba(File.ReadAllBytes(ImageCache.DiskPath(Url)))!.Value.Width);
        Assert.Contains("Image " + Url + " already cached : True", Log);
        Assert.Empty(Directory.GetFiles(ImageCache.folderPath, "*.tmp"));
    }

    [Fact]
    public async Task Offline_a_disk_copy_that_does_not_decode_counts_as_none()
    {
        app.Resume();
        Directory.CreateDirectory(ImageCache.folderPath);
        File.WriteAllBytes(ImageCache.DiskPath(Url), "not a picture"u8.ToArray());
        await pack.StopServerAsync();
        app.Resume();

        Assert.Equal(false, Fetch(Url));
        Assert.Single(Log, l => l.Contains("does not decode"));
        Assert.Empty(app.Engine.Errors);
        Assert.Empty(RemoteTextures());
    }

    [Fact]
    public void After_clearing_the_disk_an_address_fetched_earlier_is_still_served_from_memory()
    {
        app.Resume();
        var picture = Fetch(Url);
        ImageCache.ClearCache();

        Assert.True(Directory.Exists(ImageCache.folderPath));
        Assert.Empty(Directory.GetFileSystemEntries(ImageCache.folderPath));
        Assert.Same(picture, Fetch(Url));
        Assert.Equal(1, RequestsFor("square.jpg"));
    }

    /// <summary>Online both download and the first picture in stays; offline both read the disk copy, and the one kept is
    /// what each caller gets, never a copy destroyed after it was handed out.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Two_overlapping_fetches_of_one_address_both_get_the_one_kept_picture(bool online)
    {
        app.Resume();
        if (!online)
        {
            Directory.CreateDirectory(ImageCache.folderPath);
            File.WriteAllBytes(ImageCache.DiskPath(Url), Encode(SKEncodedImageFormat.Png, 10, 8));
            await pack.StopServerAsync();
            app.Resume();
        }

        var first = new CoroutineWithData(ImageCache.Fetch(Url), Owner);
        var second = new CoroutineWithData(ImageCache.Fetch(Url), Owner);
        Assert.True(StepUntil(() => first.coroutine.IsDone && second.coroutine.IsDone));

        if (online) Assert.Equal(2, RequestsFor("square.jpg"));
        var kept = ImageCache.GetCachedSprite(Url);
        Assert.Same(kept, first.result);
        Assert.Same(kept, second.result);
        Assert.False(kept.IsDestroyed);
        Assert.Equal([kept], RemoteTextures());
    }

    [Fact]
    public void A_picture_drawn_before_its_disk_copy_is_written_still_leaves_its_whole_image_on_disk()
    {
        app.Resume();
        var call = new CoroutineWithData(ImageCache.Fetch(Url), Owner);
        Assert.True(StepUntil(() => call.result is Texture));
        var picture = (Texture)call.result!;
        picture.Uploaded(picture.Version); // what the window does when it first draws the picture
        Assert.True(StepUntil(() => call.coroutine.IsDone));

        var copy = ImageDecoder.DecodeRgba(File.ReadAllBytes(ImageCache.DiskPath(Url)))!.Value;
        Assert.Equal((64, 48), (copy.Width, copy.Height));
        // the served JPEG's colour, give or take its compression
        Assert.InRange(copy.Pixels[0], 176, 184);
        Assert.InRange(copy.Pixels[1], 86, 94);
        Assert.Equal(255, copy.Pixels[3]);
    }

    [Fact]
    public void A_picture_over_the_file_limit_is_not_downloaded_whole_nor_shown_and_says_so()
    {
        app.Resume();
        ContentLibrary.Of(app.Engine).Folder.FileLimit = 100;

        Assert.Equal(false, Fetch(Url));
        Assert.Contains($"The image {Url} is larger than the limit of 100 bytes; it is not shown", Log);
        Assert.False(ImageCache.IsInCache(Url));
        Assert.Empty(RemoteTextures());
    }

    /// <summary>A disk copy of exactly the limit is read; one byte over, it counts as none.</summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task Offline_a_disk_copy_over_the_file_limit_counts_as_none(int bytesOver, bool shown)
    {
        app.Resume();
        Directory.CreateDirectory(ImageCache.folderPath);
        var copy = Encode(SKEncodedImageFormat.Png, 10, 8);
        File.WriteAllBytes(ImageCache.DiskPath(Url), copy);
        var limit = copy.Length - bytesOver;
        ContentLibrary.Of(app.Engine).Folder.FileLimit = limit;
        await pack.StopServerAsync();
        app.Resume();

        var answer = Fetch(Url);
        Assert.Equal(shown, answer is Texture);
        Assert.Equal(!shown, Log.Contains($"The cached image {ImageCache.DiskPath(Url)} is larger than the limit of {limit} bytes; it counts as not cached"));
        Assert.Equal(shown ? 1 : 0, RemoteTextures().Count);
    }

    [Fact]
    public void The_picture_is_decoded_off_the_main_thread_and_arrives_at_the_start_of_a_later_frame()
    {
        app.Resume();
        var call = new CoroutineWithData(ImageCache.Fetch(Url), Owner);
        Assert.True(StepUntil(() => Palimpsest.Platform.Hosting.LoadQueue.Of(app.Engine).PendingCount > 0 || call.coroutine.IsDone));
        Assert.False(call.coroutine.IsDone);
        Assert.IsNotType<Texture>(call.result);
        Assert.True(StepUntil(() => call.coroutine.IsDone));
        Assert.IsType<Texture>(call.result);
    }

    [Fact]
    public void Cached_pictures_outlive_the_scenes_release_of_textures()
    {
        app.Resume();
        var picture = Assert.IsType<Texture>(Fetch(Url));
        DLCManager.UnloadTextures();
        Assert.False(picture.IsDestroyed);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_cross_fade_writes_the_time_as_opacity_and_ends_on_zero_and_one(float duration)
    {
        app.Resume();
        var (fade, placeholder, image) = FadeWidget(duration);
        fade.SetImage(Url);
        var samples = new List<(double Time, float Placeholder, float Image, bool Arrived)>();
        var start = app.Engine.Time.Time;
        double? arrival = null;
        // timed from the picture's arrival, which a busy machine may put many frames after the request
        Assert.True(StepUntil(() =>
        {
            var now = app.Engine.Time.Time - start;
            samples.Add((now, placeholder.Color.A, image.Color.A, image.Texture is not null));
            if (image.Texture is not null) arrival ??= now;
            return now > (arrival ?? double.MaxValue) + duration * 1.5 + 0.2;
        }));

        Assert.NotNull(image.Texture);
        Assert.Equal(0f, placeholder.Color.A);
        Assert.Equal(1f, image.Color.A);
        // The download took some frames; the fades start in the frame the picture arrived.
        var fadeStart = samples.First(s => s.Arrived).Time;
        foreach (var (time, p, i, _) in samples.Where(s => s.Time > fadeStart + 0.05 && s.Time < fadeStart + duration - 0.05))
        {
            var t = (float)(time - fadeStart);
            Assert.Equal(MathF.Min(1f, duration - t), MathF.Min(1f, p), 0.04);
            if (t < duration * 0.5f - 0.05f) Assert.Equal(0f, i);
            if (t > duration * 0.5f + 0.05f) Assert.Equal(MathF.Min(1f, t - duration * 0.5f), MathF.Min(1f, i), 0.04);
        }
        if (duration == 2f)
        {
            Assert.All(samples.Where(s => s.Time > fadeStart && s.Time < fadeStart + 0.95), s => Assert.True(s.Placeholder >= 1f));
            Assert.All(samples.Where(s => s.Time < fadeStart + 0.95), s => Assert.Equal(0f, s.Image));
            Assert.All(samples.Where(s => s.Time > fadeStart + 2.05 && s.Time < fadeStart + 2.9), s => Assert.True(s.Image >= 1f));
        }
    }

    [Fact]
    public void A_cached_address_shows_at_once_without_a_fetch()
    {
        app.Resume();
        var picture = Fetch(Url);
        var (fade, _, image) = FadeWidget(1f);
        fade.SetImage(Url);
        Assert.Same(picture, image.Texture);
        var started = app.Engine.Time.Time;
        Assert.True(StepUntil(() => app.Engine.Time.Time - started > 1.6));
        Assert.Equal(1f, image.Color.A);
        Assert.Equal(1, RequestsFor("square.jpg"));
    }

    private (FadeInImage Fade, Image Placeholder, Image Image) FadeWidget(float duration)
    {
        var root = UiObject.CreateCanvas().SceneObject;
        var frame = UiObject.Create("Remote", root);
        var placeholder = UiObject.Create("Placeholder", frame).AddComponent<Image>();
        var image = UiObject.Create("Image", frame).AddComponent<Image>();
        image.Color = Color.White.WithAlpha(0f);
        // Switched off until its scene-set values are in, as a scene builds it.
        frame.SetActive(false);
        var fade = frame.AddComponent<FadeInImage>();
        fade.duration = duration;
        fade.placeholder = new Texture(4, 3, "placeholder");
        frame.SetActive(true);
        Assert.Same(fade.placeholder, placeholder.Texture);
        return (fade, placeholder, image);
    }
}
