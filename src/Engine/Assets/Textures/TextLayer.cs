/*
 * Lays out and rasterises the text once, in Prepare, into one flag per pixel, so the returned row
 * painter only looks flags up. Measure gives the block size, Origin places the block from it, and
 * Stamp sets each line's glyph cells through Fill, which clips to the picture. Measure and Stamp
 * compute widths with the same formula, and the two must change together or lines drift from their
 * anchor.
 */
using System.Numerics;
using Nightlens.Engine.Core;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// Lines of text in the built-in glyphs, each cell <c>scale</c> pixels square, placed by an anchor: with a
/// position, that point of the text block sits there; without, the block sits at that point of the picture.
/// An optional shadow is the same ink offset and drawn first.
/// </summary>
internal sealed class TextLayer : TextureLayer
{
    public required string Text { get; init; }
    public Vector4 Color { get; init; } = Vector4.One;
    public int Scale { get; init; } = 1;
    public int Spacing { get; init; } = 1;
    public int LineSpacing { get; init; } = 2;
    public TextAnchor Align { get; init; } = TextAnchor.MiddleCenter;
    public Vector2? Position { get; init; }
    public Vector4? ShadowColor { get; init; }
    public Vector2 ShadowOffset { get; init; }

    /// <summary>Size of the text block in pixels.</summary>
    public (int Width, int Height) Measure()
    {
        var lines = Text.Split('\n');
        int widest = lines.Max(l => l.Length);
        // Spacing lies only between characters, hence one fewer gap than characters; without the
        // zero case an empty text would get a negative width.
        int w = widest == 0 ? 0 : (widest * Glyphs.Width + (widest - 1) * Spacing) * Scale;
        int h = (lines.Length * Glyphs.Height + (lines.Length - 1) * LineSpacing) * Scale;
        return (w, h);
    }

    /// <summary>Top-left pixel of the text block in a picture of the given size.</summary>
    public (int X, int Y) Origin(int width, int height)
    {
        var (bw, bh) = Measure();
        var (ax, ay) = Fractions(Align);
        // The same fractions pick the point of the picture and of the block. A 60 pixel block
        // centred in 200 starts at 100 - 30 = 70; right-aligned, at 200 - 60 = 140.
        var anchor = Position ?? new Vector2(ax * width, ay * height);
        return ((int)MathF.Round(anchor.X - ax * bw), (int)MathF.Round(anchor.Y - ay * bh));
    }

    public override RowPainter Prepare(int width, int height)
    {
        var ink = new bool[width * height];
        var (ox, oy) = Origin(width, height);
        Stamp(ink, width, height, ox, oy);
        bool[]? shadow = null;
        if (ShadowColor != null)
        {
            // The shadow has its own mask so that ink can win where the two overlap.
            shadow = new bool[width * height];
            Stamp(shadow, width, height, ox + (int)MathF.Round(ShadowOffset.X), oy + (int)MathF.Round(ShadowOffset.Y));
        }
        var shadowColor = ShadowColor ?? Vector4.Zero;
        return (y, row) =>
        {
            int o = y * width;
            for (int x = 0; x < row.Length; x++)
            {
                if (ink[o + x])
                    row[x] = Color;
                else if (shadow != null && shadow[o + x])
                    row[x] = shadowColor;
                else
                    row[x] = Vector4.Zero;
            }
        };
    }

    private void Stamp(bool[] mask, int width, int height, int ox, int oy)
    {
        var lines = Text.Split('\n');
        var (bw, _) = Measure();
        var (ax, _) = Fractions(Align);
        int lineStep = (Glyphs.Height + LineSpacing) * Scale;
        int advance = (Glyphs.Width + Spacing) * Scale;
        for (int l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            // The widest line has lw equal to bw and stays at ox. With bw 60 and lw 20, a centred
            // line moves right by 20 and a right-aligned one by 40.
            int lw = line.Length == 0 ? 0 : (line.Length * Glyphs.Width + (line.Length - 1) * Spacing) * Scale;
            // Lines line up with each other the way the block lines up with its anchor.
            int lx = ox + (int)MathF.Round((bw - lw) * ax);
            int ly = oy + l * lineStep;
            for (int i = 0; i < line.Length; i++)
            {
                var rows = Glyphs.For(line[i]);
                // A character without a glyph draws nothing but keeps its place, because gx
                // follows the index and Measure counts it too.
                if (rows == null)
                    continue;
                int gx = lx + i * advance;
                for (int r = 0; r < Glyphs.Height; r++)
                {
                    for (int c = 0; c < Glyphs.Width; c++)
                    {
                        // The leftmost column is the highest of the Glyphs.Width bits, so column 0
                        // tests bit Glyphs.Width - 1.
                        if ((rows[r] & (1 << (Glyphs.Width - 1 - c))) != 0)
                            Fill(mask, width, height, gx + c * Scale, ly + r * Scale, Scale);
                    }
                }
            }
        }
    }

    private static void Fill(bool[] mask, int width, int height, int x0, int y0, int size)
    {
        // The ends are exclusive and clipped, so a cell partly outside is cut and one wholly
        // outside runs no iterations.
        int x1 = Math.Min(x0 + size, width), y1 = Math.Min(y0 + size, height);
        for (int y = Math.Max(y0, 0); y < y1; y++)
        {
            for (int x = Math.Max(x0, 0); x < x1; x++)
                mask[y * width + x] = true;
        }
    }

    /// <summary>
    /// Shares of width and height, 0 at the left or top and 1 at the right or bottom; LowerRight is
    /// reached through the default case.
    /// </summary>
    private static (float X, float Y) Fractions(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
