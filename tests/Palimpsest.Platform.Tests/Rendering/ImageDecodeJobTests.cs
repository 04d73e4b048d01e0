using System.Collections;
using System.Diagnostics;
using Palimpsest.Platform.Rendering;
using Palimpsest.Platform.Scenes;
using SkiaSharp;

namespace Palimpsest.Platform.Tests.Rendering;

public class ImageDecodeJobTests
{
    /// <summary>Writes a noisy image of its own size, so that a mix-up of files or pixels shows.</summary>
    private static string WriteImage(string folder, string name, int width, int height, SKEncodedImageFormat format, int seed)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var random = new Random(seed);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    private sealed class Loader : Component
    {
        public List<string> Steps { get; } = new();
        public List<Texture> Textures { get; } = new();

        public IEnumerator Load(IReadOnlyList<string> paths)
        {
            Steps.Add("start");
            var batch = ImageDecodeBatch.Start(paths);
            yield return batch;
            Steps.Add(batch.IsDone ? "all decoded" : "resumed too early");
            foreach (var job in batch.Jobs)
            {
                var texture = new Texture(1, 1, System.IO.Path.GetFileName(job.Path));
                Textures.Add(texture);
                Steps.Add(job.ApplyTo(texture) ? $"{texture.Width}x{texture.Height}" : $"failed: {job.Error}");
            }
        }
    }

    private static void StepUntil(TestEngine t, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the decoding did not finish in 20 s");
    }

    [Fact]
    public void A_frame_task_waits_for_the_batch_and_gets_each_file_in_order_as_a_synchronous_decode_gives_it()
    {
        using var t = new TestEngine();
        var folder = Path.Combine(t.Folder, "images");
        Directory.CreateDirectory(folder);
        string[] paths =
        [
            WriteImage(folder, "a.jpg", 640, 320, SKEncodedImageFormat.Jpeg, 1),
            WriteImage(folder, "b.png", 33, 17, SKEncodedImageFormat.Png, 2),
            WriteImage(folder, "c.jpg", 256, 512, SKEncodedImageFormat.Jpeg, 3),
            WriteImage(folder, "d.jpg", 1024, 512, SKEncodedImageFormat.Jpeg, 4),
        ];
        var loader = new SceneObject("Loader").AddComponent<Loader>();
        var task = loader.StartTask(loader.Load(paths));

        StepUntil(t, () => task.IsDone);

        Assert.Equal(["start", "all decoded", "640x320", "33x17", "256x512", "1024x512"], loader.Steps);
        for (var i = 0; i < paths.Length; i++)
        {
            var expected = ImageDecoder.DecodeRgba(File.ReadAllBytes(paths[i]))!.Value;
            Assert.Equal(Path.GetFileName(paths[i]), loader.Textures[i].Name);
            Assert.Equal((expected.Width, expected.Height), (loader.Textures[i].Width, loader.Textures[i].Height));
            Assert.True(expected.Pixels.AsSpan().SequenceEqual(loader.Textures[i].Pixels), $"pixels of {paths[i]}");
        }
    }

    [Fact]
    public void A_file_that_gives_no_image_fails_alone_and_leaves_its_texture_as_it_was()
    {
        using var t = new TestEngine();
        var folder = Path.Combine(t.Folder, "images");
        Directory.CreateDirectory(folder);
        var text = Path.Combine(folder, "notes.jpg");
        File.WriteAllText(text, "not a picture");
        var missing = Path.Combine(folder, "missing.jpg");
        var good = WriteImage(folder, "good.png", 8, 4, SKEncodedImageFormat.Png, 5);
        var batch = ImageDecodeBatch.Start([text, missing, good]);

        StepUntil(t, () => batch.IsDone);

        var texture = new Texture(2, 2);
        var version = texture.Version;
        Assert.False(batch.Jobs[0].Succeeded);
        Assert.Equal($"{text} is not a JPEG or PNG image", batch.Jobs[0].Error);
        Assert.Null(batch.Jobs[0].ReadError);
        Assert.False(batch.Jobs[0].ApplyTo(texture));
        Assert.False(batch.Jobs[1].Succeeded);
        Assert.StartsWith($"{missing}: ", batch.Jobs[1].Error);
        Assert.Equal(batch.Jobs[1].Error, $"{missing}: {batch.Jobs[1].ReadError}");
        Assert.False(batch.Jobs[1].ApplyTo(texture));
        Assert.Equal((2, 2, version), (texture.Width, texture.Height, texture.Version));
        Assert.True(batch.Jobs[2].Succeeded);
        Assert.Null(batch.Jobs[2].Error);
        Assert.Null(batch.Jobs[2].ReadError);
        Assert.True(batch.Jobs[2].ApplyTo(texture));
        Assert.Equal((8, 4), (texture.Width, texture.Height));
        Assert.True(texture.Version > version);
    }

    [Fact]
    public void Waiting_for_a_job_returns_once_its_worker_has_finished_and_not_before()
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(t.Folder);
        // a named pipe's reader blocks until a writer comes, which holds the worker in its read
        var pipe = Path.Combine(t.Folder, "slow.png");
        if (!OperatingSystem.IsLinux() || System.Diagnostics.Process.Start("mkfifo", pipe) is not { } mkfifo) return;
        mkfifo.WaitForExit();
        var job = ImageDecodeJob.Start(pipe);
        Assert.False(job.IsDone);

        File.WriteAllBytes(pipe, File.ReadAllBytes(WriteImage(t.Folder, "pixels.png", 16, 8, SKEncodedImageFormat.Png, 7)));
        job.WaitUntilDone();

        Assert.True(job.IsDone);
        Assert.True(job.Succeeded);
        Assert.Equal((16, 8), (job.Image!.Width, job.Image.Height));
    }

    [Fact]
    public void The_pixels_are_handed_over_once_without_a_copy()
    {
        using var t = new TestEngine();
        var path = WriteImage(t.Folder, "once.png", 4, 4, SKEncodedImageFormat.Png, 6);
        var job = ImageDecodeJob.Start(path);
        StepUntil(t, () => job.IsDone);
        var pixels = job.Image!.Pixels;

        var first = new Texture(1, 1);
        Assert.True(job.ApplyTo(first));
        Assert.Same(pixels, first.Pixels);
        Assert.Null(job.Image);
        Assert.False(job.ApplyTo(new Texture(1, 1)));
        Assert.True(job.Succeeded);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void A_texture_refuses_an_image_whose_pixels_do_not_match_its_size(int width, int height, int bytes)
    {
        using var t = new TestEngine();
        var texture = new Texture(1, 1);
        Assert.ThrowsAny<ArgumentException>(() => texture.SetImage(width, height, new byte[bytes]));
        Assert.Equal((1, 1), (texture.Width, texture.Height));
    }
}
