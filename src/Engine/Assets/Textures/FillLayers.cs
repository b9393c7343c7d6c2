using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>One colour everywhere.</summary>
internal sealed class SolidLayer(Vector4 color) : TextureLayer
{
    public override RowPainter Prepare(int width, int height) => (_, row) => row.Fill(color);
}

/// <summary>
/// Colour along the line from <c>from</c> to <c>to</c>, in picture units (0..1 across, 0..1 down, the end
/// pixels exactly on 0 and 1), held at the end colours beyond the ends.
/// </summary>
internal sealed class LinearGradientLayer(Vector2 from, Vector2 to, ColorRamp ramp) : TextureLayer
{
    public override RowPainter Prepare(int width, int height)
    {
        var dir = to - from;
        float lenSq = Math.Max(dir.LengthSquared(), 1e-12f);
        float sx = width > 1 ? 1f / (width - 1) : 0f;
        float sy = height > 1 ? 1f / (height - 1) : 0f;
        // Along a row the position on the line grows by the same step per pixel.
        float step = sx * dir.X / lenSq;
        return (y, row) =>
        {
            float t = Vector2.Dot(new Vector2(0f, y * sy) - from, dir) / lenSq;
            for (int x = 0; x < row.Length; x++)
                row[x] = ramp[t + x * step];
        };
    }
}

/// <summary>Colour by distance from a centre, in picture units; 1 on the stop list is <c>radius</c> away.</summary>
internal sealed class RadialGradientLayer(Vector2 center, Vector2 radius, ColorRamp ramp) : TextureLayer
{
    public override RowPainter Prepare(int width, int height)
    {
        float sx = width > 1 ? 1f / (width - 1) : 0f;
        float sy = height > 1 ? 1f / (height - 1) : 0f;
        return (y, row) =>
        {
            float dy = (y * sy - center.Y) / radius.Y;
            for (int x = 0; x < row.Length; x++)
            {
                float dx = (x * sx - center.X) / radius.X;
                row[x] = ramp[MathF.Sqrt(dx * dx + dy * dy)];
            }
        };
    }
}

/// <summary>
/// Darkens towards the corners: clear inside <c>inner</c>, full <c>color</c> beyond <c>outer</c>, where 0 is
/// the centre and 1 a corner, eased between.
/// </summary>
internal sealed class VignetteLayer(Vector4 color, float inner, float outer) : TextureLayer
{
    public override RowPainter Prepare(int width, int height)
    {
        float span = Math.Max(outer - inner, 1e-4f);
        return (y, row) =>
        {
            float dy = (y + 0.5f) / height * 2f - 1f;
            for (int x = 0; x < row.Length; x++)
            {
                float dx = (x + 0.5f) / width * 2f - 1f;
                float d = MathF.Sqrt((dx * dx + dy * dy) * 0.5f);
                float t = Math.Clamp((d - inner) / span, 0f, 1f);
                row[x] = color with { W = color.W * t * t * (3f - 2f * t) };
            }
        };
    }
}
