using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// A shape drawn from its signed distance in pixels (negative inside), with an edge <c>softness</c>
/// pixels wide; a positive <c>thickness</c> draws only an outline of that width.
/// </summary>
internal abstract class ShapeLayer : TextureLayer
{
    public Vector4 Color { get; init; } = Vector4.One;
    public float Softness { get; init; } = 1f;
    public float Thickness { get; init; }

    protected abstract float Distance(float x, float y);

    public override RowPainter Prepare(int width, int height)
    {
        float soft = Math.Max(Softness, 1e-3f);
        return (y, row) =>
        {
            float py = y + 0.5f;
            for (int x = 0; x < row.Length; x++)
            {
                float d = Distance(x + 0.5f, py);
                if (Thickness > 0f)
                    d = MathF.Abs(d + Thickness * 0.5f) - Thickness * 0.5f;
                float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                row[x] = Color with { W = Color.W * cover };
            }
        };
    }
}

internal sealed class CircleLayer(Vector2 center, float radius) : ShapeLayer
{
    protected override float Distance(float x, float y) => Vector2.Distance(new Vector2(x, y), center) - radius;
}

/// <summary>A rectangle from its top-left corner and size, with rounded corners.</summary>
internal sealed class RectLayer(Vector2 position, Vector2 size, float cornerRadius) : ShapeLayer
{
    private readonly Vector2 _center = position + size * 0.5f;
    private readonly Vector2 _half = size * 0.5f;
    private readonly float _radius = Math.Min(cornerRadius, Math.Min(size.X, size.Y) * 0.5f);

    protected override float Distance(float x, float y)
    {
        var q = Vector2.Abs(new Vector2(x, y) - _center) - _half + new Vector2(_radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - _radius;
    }
}
