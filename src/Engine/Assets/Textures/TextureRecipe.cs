using System.Numerics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// A picture described by parameters: a size and layers painted in order, or a PNG file under the content
/// folder. Painting is deterministic: the same recipe always gives the same pixels.
/// </summary>
internal sealed class TextureRecipe
{
    public const int MaxSize = 4096;

    public required string Name { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public FilterMode Filter { get; init; } = FilterMode.Bilinear;
    public WrapMode Wrap { get; init; } = WrapMode.Clamp;
    public IReadOnlyList<TextureLayer> Layers { get; init; } = [];

    /// <summary>A PNG under the content folder ("pictures/x.png") instead of layers.</summary>
    public string? File { get; init; }

    /// <summary>Line of the "file" setting, for errors found when the file is opened.</summary>
    public long FileLine { get; init; }

    /// <summary>RGBA8, rows from the top; starts fully transparent.</summary>
    public byte[] Paint()
    {
        int w = Width, h = Height;
        var pixels = new byte[w * h * 4];
        var painters = new RowPainter[Layers.Count];
        for (int i = 0; i < painters.Length; i++)
            painters[i] = Layers[i].Prepare(w, h);
        var dest = new Vector4[w];
        var src = new Vector4[w];
        for (int y = 0; y < h; y++)
        {
            Array.Clear(dest);
            for (int i = 0; i < painters.Length; i++)
            {
                painters[i](y, src);
                Compose(dest, src, Layers[i].Blend, Layers[i].Opacity);
            }
            int o = y * w * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                var c = dest[x];
                pixels[o] = ToByte(c.X);
                pixels[o + 1] = ToByte(c.Y);
                pixels[o + 2] = ToByte(c.Z);
                pixels[o + 3] = ToByte(c.W);
            }
        }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Separable blending as in usual compositing: the blended colour counts where the backdrop is opaque,
    /// the layer's own colour where it is clear, then source-over with the layer's alpha times its opacity.
    /// </summary>
    internal static void Compose(Span<Vector4> dest, ReadOnlySpan<Vector4> src, BlendMode mode, float opacity)
    {
        if (mode == BlendMode.Mask)
        {
            // A soft shape cuts what is below it out (a stain's ragged edge): the picture's alpha scales by the layer's.
            for (int x = 0; x < dest.Length; x++)
                dest[x].W *= 1f - opacity + src[x].W * opacity;
            return;
        }
        for (int x = 0; x < dest.Length; x++)
        {
            var s = src[x];
            float a = s.W * opacity;
            if (a <= 0f)
                continue;
            var d = dest[x];
            var sc = new Vector3(s.X, s.Y, s.Z);
            var dc = new Vector3(d.X, d.Y, d.Z);
            if (mode != BlendMode.Normal)
            {
                var blended = mode switch
                {
                    BlendMode.Add => Vector3.Min(dc + sc, Vector3.One),
                    BlendMode.Multiply => dc * sc,
                    _ => Vector3.One - (Vector3.One - dc) * (Vector3.One - sc),
                };
                sc = sc * (1f - d.W) + blended * d.W;
            }
            float outA = a + d.W * (1f - a);
            var outC = (sc * a + dc * d.W * (1f - a)) / outA;
            dest[x] = new Vector4(outC, outA);
        }
    }
}
