/*
 * Blends the stops once, in the constructor, into 1025 evenly spaced entries, so a lookup clamps,
 * rounds to the nearest entry and reads it without searching the stops.
 */
using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>Colour stops along 0..1 with straight-line blends between them, looked up through a table.</summary>
internal sealed class ColorRamp
{
    private const int Steps = 1024;
    private readonly Vector4[] _table = new Vector4[Steps + 1];

    public ColorRamp(IReadOnlyList<(float At, Vector4 Color)> stops)
    {
        // The sort is stable, so stops sharing a position keep their given order.
        var sorted = stops.OrderBy(s => s.At).ToArray();
        for (int i = 0; i <= Steps; i++)
            _table[i] = At(sorted, i / (float)Steps);
    }

    public static ColorRamp BlackToWhite { get; } = new([(0f, new Vector4(0, 0, 0, 1)), (1f, Vector4.One)]);

    public Vector4 this[float t]
    {
        get
        {
            // NaN and out-of-range both land on an end.
            int i = (int)(Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f) * Steps + 0.5f);
            return _table[i];
        }
    }

    private static Vector4 At((float At, Vector4 Color)[] stops, float t)
    {
        // At least one stop is required, since the first is read unconditionally.
        if (t <= stops[0].At)
            return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
        {
            // Two stops at 0.5 make a hard edge: 0.5 itself takes the earlier colour, anything
            // above blends from the later.
            if (t <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                float f = span <= 0f ? 1f : (t - stops[i - 1].At) / span;
                return Vector4.Lerp(stops[i - 1].Color, stops[i].Color, f);
            }
        }
        return stops[^1].Color;
    }
}
