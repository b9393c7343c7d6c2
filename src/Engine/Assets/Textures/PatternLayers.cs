using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>Bands <c>width</c> pixels wide every <c>width + gap</c> pixels; angle 0 gives upright bands.</summary>
internal sealed class StripesLayer(Vector4 color, float width, float gap, float angleDegrees, float offset) : TextureLayer
{
    public override RowPainter Prepare(int w, int h)
    {
        float rad = angleDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float period = width + gap;
        return (y, row) =>
        {
            for (int x = 0; x < row.Length; x++)
            {
                float s = (x + 0.5f) * cos + (y + 0.5f) * sin + offset;
                float f = s - MathF.Floor(s / period) * period;
                // Signed distance into the band, for a one-pixel soft edge.
                float d = f < width ? Math.Min(f, width - f) : -Math.Min(f - width, period - f);
                row[x] = color with { W = color.W * Math.Clamp(d + 0.5f, 0f, 1f) };
            }
        };
    }
}

/// <summary>Squares of <c>size</c> pixels in two colours, the first at the top left.</summary>
internal sealed class CheckerLayer(Vector4 color, Vector4 color2, int size) : TextureLayer
{
    public override RowPainter Prepare(int w, int h) => (y, row) =>
    {
        int cy = y / size;
        for (int x = 0; x < row.Length; x++)
            row[x] = ((x / size + cy) & 1) == 0 ? color : color2;
    };
}

/// <summary>Lines <c>thickness</c> pixels wide every <c>spacing</c> pixels, both ways.</summary>
internal sealed class GridLayer(Vector4 color, int spacing, int thickness, int offsetX, int offsetY) : TextureLayer
{
    public override RowPainter Prepare(int w, int h) => (y, row) =>
    {
        bool rowLine = Mod(y - offsetY, spacing) < thickness;
        for (int x = 0; x < row.Length; x++)
            row[x] = rowLine || Mod(x - offsetX, spacing) < thickness ? color : Vector4.Zero;
    };

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}

/// <summary>Horizontal lines of a screen: <c>thickness</c> rows every <c>spacing</c> rows.</summary>
internal sealed class ScanlinesLayer(Vector4 color, int spacing, int thickness) : TextureLayer
{
    public override RowPainter Prepare(int w, int h) => (y, row) => row.Fill(y % spacing < thickness ? color : Vector4.Zero);
}
