namespace Palimpsest.Platform.Rendering;

/// <summary>The smaller levels of a texture's mipmap chain worked out on the CPU, so that a worker thread can make them and
/// the window only copies them up, instead of the GPU driver building them in one long frame.</summary>
/// <remarks>Each level halves the one above it (never below 1), down to 1 × 1, as OpenGL's chain does; a pixel is the
/// rounded mean of the 2 × 2 pixels above it, the last row or column standing in for a missing one on an odd side.</remarks>
public static class MipChain
{
    /// <summary>How many levels the whole chain has, the full-size one included.</summary>
    public static int LevelCount(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }
        return count;
    }

    /// <summary>The size of level <paramref name="level"/> (0 is the full size).</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        for (var i = 0; i < level; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>Levels 1 and down of RGBA pixels (rows from the top, four bytes a pixel); empty for a 1 × 1 picture.</summary>
    public static byte[][] Build(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture is at least 1 × 1.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel array does not match the picture's size.", nameof(rgba));
        var levels = new byte[LevelCount(width, height) - 1][];
        var source = rgba;
        int sw = width, sh = height;
        for (var l = 0; l < levels.Length; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            levels[l] = Halve(source, sw, sh, dw, dh);
            (source, sw, sh) = (levels[l], dw, dh);
        }
        return levels;
    }

    private static byte[] Halve(byte[] source, int sw, int sh, int dw, int dh)
    {
        var target = new byte[dw * dh * 4];
        for (var y = 0; y < dh; y++)
        {
            var row0 = Math.Min(2 * y, sh - 1) * sw * 4;
            var row1 = Math.Min(2 * y + 1, sh - 1) * sw * 4;
            var output = y * dw * 4;
            for (var x = 0; x < dw; x++)
            {
                var c0 = Math.Min(2 * x, sw - 1) * 4;
                var c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (var k = 0; k < 4; k++)
                    target[output + x * 4 + k] = (byte)((source[row0 + c0 + k] + source[row0 + c1 + k] + source[row1 + c0 + k] + source[row1 + c1 + k] + 2) >> 2);
            }
        }
        return target;
    }
}
