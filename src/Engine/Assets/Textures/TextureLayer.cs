using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>How a layer's colour goes onto what the layers below made.</summary>
/// <summary>How a layer mixes into the picture below; a mask keeps the picture only as far as the layer covers it (its colour unused).</summary>
internal enum BlendMode { Normal, Add, Multiply, Screen, Mask }

/// <summary>Writes one row of a layer's own colours (straight RGBA, 0..1) into <paramref name="row"/>.</summary>
internal delegate void RowPainter(int y, Span<Vector4> row);

/// <summary>
/// One layer of a texture recipe. <see cref="Prepare"/> is called once per painting with the final size,
/// so layers that need tables (glyph masks, colour ramps) build them there and keep nothing between paintings.
/// </summary>
internal abstract class TextureLayer
{
    public BlendMode Blend { get; init; }
    public float Opacity { get; init; } = 1f;

    public abstract RowPainter Prepare(int width, int height);
}
