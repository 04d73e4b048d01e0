using System.Runtime.InteropServices;

namespace Palimpsest.Platform.Rendering;

/// <summary>Decodes baseline and progressive JPEG with the system's libjpeg-turbo (its SIMD build, through the TurboJPEG
/// interface), which runs well ahead of the decoder bundled with SkiaSharp; absent on a machine without the library.</summary>
/// <remarks>Every call makes its own decompressor, so any thread may decode. Anything short of a clean decode (a warning
/// about damaged data, a colour space other than RGB, YCbCr or grey, more pixels than a picture may have) gives null, and the
/// caller decides with its own decoder.</remarks>
internal static unsafe class TurboJpeg
{
    private const int PixelFormatRgba = 7;
    private const int ColorspaceRgb = 0, ColorspaceYCbCr = 1, ColorspaceGray = 2;
    private static readonly string[] LibraryNames = ["libturbojpeg.so.0", "libturbojpeg.so", "libturbojpeg.0.dylib", "turbojpeg"];
    private static readonly Lazy<Functions?> LoadedFunctions = new(Load);

    public static bool IsAvailable => LoadedFunctions.Value is not null;

    public static (int Width, int Height, byte[] Pixels)? DecodeRgba(ReadOnlySpan<byte> jpeg) => DecodeRgba(jpeg, out _);

    /// <summary>Decodes <paramref name="jpeg"/>; where the header was read but the scan was not, <paramref name="spent"/> is
    /// the array taken for the picture, so that another decoder can fill it instead of taking one more.</summary>
    public static (int Width, int Height, byte[] Pixels)? DecodeRgba(ReadOnlySpan<byte> jpeg, out byte[]? spent)
    {
        spent = null;
        if (LoadedFunctions.Value is not { } api || jpeg.IsEmpty) return null;
        var handle = api.InitDecompress();
        if (handle == null) return null;
        try
        {
            fixed (byte* source = jpeg)
            {
                var size = new CULong((nuint)jpeg.Length);
                int width, height, subsampling, colorspace;
                if (api.DecompressHeader3(handle, source, size, &width, &height, &subsampling, &colorspace) != 0) return null;
                if (colorspace is not (ColorspaceRgb or ColorspaceYCbCr or ColorspaceGray)) return null;
                if ((long)width * height > ImageDecoder.MaxPixels) return null;
                var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
                fixed (byte* target = pixels)
                {
                    if (api.Decompress2(handle, source, size, target, width, width * 4, height, PixelFormatRgba, 0) != 0)
                    {
                        spent = pixels;
                        return null;
                    }
                }
                return (width, height, pixels);
            }
        }
        finally
        {
            api.Destroy(handle);
        }
    }

    private static Functions? Load()
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(TurboJpeg).Assembly, null, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "tjInitDecompress", out var init)
                && NativeLibrary.TryGetExport(library, "tjDecompressHeader3", out var header)
                && NativeLibrary.TryGetExport(library, "tjDecompress2", out var decompress)
                && NativeLibrary.TryGetExport(library, "tjDestroy", out var destroy))
            {
                return new Functions(
                    (delegate* unmanaged<void*>)init,
                    (delegate* unmanaged<void*, byte*, CULong, int*, int*, int*, int*, int>)header,
                    (delegate* unmanaged<void*, byte*, CULong, byte*, int, int, int, int, int, int>)decompress,
                    (delegate* unmanaged<void*, int>)destroy);
            }
            NativeLibrary.Free(library);
        }
        return null;
    }

    private sealed class Functions(
        delegate* unmanaged<void*> initDecompress,
        delegate* unmanaged<void*, byte*, CULong, int*, int*, int*, int*, int> decompressHeader3,
        delegate* unmanaged<void*, byte*, CULong, byte*, int, int, int, int, int, int> decompress2,
        delegate* unmanaged<void*, int> destroy)
    {
        public void* InitDecompress() => initDecompress();

        public int DecompressHeader3(void* handle, byte* source, CULong size, int* width, int* height, int* subsampling, int* colorspace) =>
            decompressHeader3(handle, source, size, width, height, subsampling, colorspace);

        public int Decompress2(void* handle, byte* source, CULong size, byte* target, int width, int pitch, int height, int format, int flags) =>
            decompress2(handle, source, size, target, width, pitch, height, format, flags);

        public int Destroy(void* handle) => destroy(handle);
    }
}
