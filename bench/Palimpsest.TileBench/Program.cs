using System.Diagnostics;
using NetVips;
using Palimpsest.Pack.Tiles;
using Palimpsest.Platform.Rendering;
using SkiaSharp;

// One step of bench/tiles.sh, in a process of its own so that its peak memory is its own:
//   source WIDTH FILE    writes a photo-like equirectangular JPEG (gradients, fine detail, a grid), made and encoded
//                        by libvips strip by strip
//   netvips FILE DIR     the pack's path: texture, preview and tile file, the source read by libvips
//   engine FILE DIR      the same tile file from the source decoded whole by the engine's decoder (the app's path for
//                        pictures: libjpeg-turbo where installed, else SkiaSharp), which refuses more than 16384 × 8192
//   skia FILE DIR        the same from the source decoded whole by SkiaSharp, which has no such limit
MallocArenas.Limit();
var watch = Stopwatch.StartNew();
switch (args)
{
    case ["source", var width, var file]:
        Source(int.Parse(width, System.Globalization.CultureInfo.InvariantCulture), file);
        break;
    case ["netvips", var file, var dir]:
        PanoramaTiler.Make(file, dir);
        break;
    case ["engine", var file, var dir]:
        if (ImageDecoder.DecodeRgba(File.ReadAllBytes(file)) is not { } decoded)
        {
            Console.WriteLine("refused");
            return 3;
        }
        Tiles(decoded.Pixels, decoded.Width, decoded.Height, dir);
        break;
    case ["skia", var file, var dir]:
        using (var codec = SKCodec.Create(file) ?? throw new InvalidDataException(file))
        {
            var info = codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul);
            var pixels = GC.AllocateUninitializedArray<byte>(checked((int)info.BytesSize64), pinned: true);
            var result = codec.GetPixels(info, System.Runtime.InteropServices.Marshal.UnsafeAddrOfPinnedArrayElement(pixels, 0));
            if (result != SKCodecResult.Success) throw new InvalidDataException($"{file}: {result}");
            Tiles(pixels, info.Width, info.Height, dir);
        }
        break;
    default:
        Console.Error.WriteLine("usage: source WIDTH FILE | netvips FILE DIR | engine FILE DIR | skia FILE DIR");
        return 2;
}
Console.WriteLine($"{watch.Elapsed.TotalSeconds:F2}");
return 0;

static void Tiles(byte[] rgba, int width, int height, string dir)
{
    Directory.CreateDirectory(dir);
    using var image = Image.NewFromMemory(rgba, width, height, 4, Enums.BandFormat.Uchar);
    using var rgb = image.ExtractBand(0, n: 3);
    PanoramaTiler.WriteTiles(rgb, Path.Combine(dir, "tiles.zip"));
}

static void Source(int width, string file)
{
    var height = width / 2;
    using var xy = Image.Xyz(width, height);
    var x = xy[0];
    var y = xy[1];
    // broad gradients for sky and ground, fine stripes and a grid for texture, so that the JPEG weighs like a photo
    var r = x * (200.0 / width) + ((x * 0.7 + y * 0.3) * 0.9).Sin() * 20 + 20;
    var g = y * (180.0 / height) + (x * 2.1).Cos() * 12 + 30;
    var b = (x * 0.05 + y * 0.11).Sin() * 60 + 120;
    var grid = ((x % 256) < 3) | ((y % 256) < 3);
    var picture = grid.Ifthenelse(new double[] { 250, 250, 250 }, r.Bandjoin(g, b)).Cast(Enums.BandFormat.Uchar);
    picture.Jpegsave(file, q: 90);
}
