namespace Nightlens.Engine.Rendering;

/// <summary>
/// The smaller levels of a picture, each half the size of the one before (rounded down, at least one pixel)
/// down to 1 × 1, every pixel the mean of the 2 × 2 it covers: the sizes the GPU expects level by level.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>The size of level <paramref name="level"/> of a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) SizeOf(int width, int height, int level)
    {
        for (int i = 0; i < level; i++)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (width, height);
    }

    /// <summary>Level 0 is <paramref name="pixels"/> itself; pixels of the wrong length give that level alone.</summary>
    public static byte[][] Build(byte[]? pixels, int width, int height)
    {
        if (pixels == null)
            return [];
        if (pixels.Length != width * height * 4)
            return [pixels];
        var levels = new byte[LevelCount(width, height)][];
        levels[0] = pixels;
        for (int i = 1; i < levels.Length; i++)
        {
            levels[i] = Halve(levels[i - 1], width, height);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return levels;
    }

    private static byte[] Halve(byte[] src, int w, int h)
    {
        int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
        var dst = new byte[dw * dh * 4];
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return dst;
    }
}
