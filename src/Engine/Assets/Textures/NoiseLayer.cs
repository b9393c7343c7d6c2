using System.Numerics;

namespace Nightlens.Engine.Assets.Textures;

/// <summary>
/// Fractal value noise through a colour ramp. Each octave's lattice wraps at the picture's edges, so the
/// result tiles when the texture repeats (grain on walls, film noise on the camera).
/// </summary>
internal sealed class NoiseLayer : TextureLayer
{
    public required float Scale { get; init; }
    public int Octaves { get; init; } = 4;
    public float Persistence { get; init; } = 0.5f;
    public float Lacunarity { get; init; } = 2f;
    public int Seed { get; init; }
    public ColorRamp Ramp { get; init; } = ColorRamp.BlackToWhite;

    public override RowPainter Prepare(int width, int height)
    {
        var octaves = new Octave[Octaves];
        float total = 0f, amp = 1f, cells = Scale;
        for (int o = 0; o < Octaves; o++)
        {
            octaves[o] = new Octave(width, Math.Max(1, (int)MathF.Round(cells)), Math.Max(1, (int)MathF.Round(cells * height / width)), amp, Seed + o * 1013);
            total += amp;
            amp *= Persistence;
            cells *= Lacunarity;
        }
        var values = new float[width];
        float inv = 1f / total;
        return (y, row) =>
        {
            Array.Clear(values);
            foreach (var octave in octaves)
                octave.AddRow(y, height, values);
            for (int x = 0; x < width; x++)
                row[x] = Ramp[values[x] * inv];
        };
    }

    /// <summary>
    /// One octave with its columns worked out once: which lattice cells each pixel falls between and how far.
    /// A row then needs only the two lattice rows around it.
    /// </summary>
    private sealed class Octave
    {
        private readonly int _px, _py, _seed;
        private readonly float _amplitude;
        private readonly int[] _x0, _x1;
        private readonly float[] _tx;
        private readonly float[] _top, _bottom;

        public Octave(int width, int px, int py, float amplitude, int seed)
        {
            (_px, _py, _amplitude, _seed) = (px, py, amplitude, seed);
            _x0 = new int[width];
            _x1 = new int[width];
            _tx = new float[width];
            for (int x = 0; x < width; x++)
            {
                float fx = (x + 0.5f) / width * px;
                int ix = (int)fx;
                _x0[x] = ix % px;
                _x1[x] = (ix + 1) % px;
                _tx[x] = Fade(fx - ix);
            }
            _top = new float[px];
            _bottom = new float[px];
        }

        public void AddRow(int y, int height, float[] values)
        {
            float fy = (y + 0.5f) / height * _py;
            int iy = (int)fy;
            float ty = Fade(fy - iy);
            int y0 = iy % _py, y1 = (iy + 1) % _py;
            for (int i = 0; i < _px; i++)
            {
                _top[i] = Hash(i, y0, _seed);
                _bottom[i] = Hash(i, y1, _seed);
            }
            for (int x = 0; x < values.Length; x++)
            {
                float t = _tx[x];
                float a = _top[_x0[x]], b = _top[_x1[x]];
                float c = _bottom[_x0[x]], d = _bottom[_x1[x]];
                float top = a + (b - a) * t;
                float bottom = c + (d - c) * t;
                values[x] += _amplitude * (top + (bottom - top) * ty);
            }
        }
    }

    private static float Fade(float t) => t * t * (3f - 2f * t);

    /// <summary>A well-mixed integer hash to 0..1; the same inputs give the same value on every machine.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
