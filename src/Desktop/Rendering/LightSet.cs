using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The frame's lights in GL space as the shaders take them. With more than <see cref="MaxPerDraw"/> lights
/// each object gets the ones that reach it most: directional lights first, then by light arriving at it.
/// </summary>
internal sealed class LightSet
{
    public const int MaxPerDraw = 8;

    private readonly List<Vector4> _posRange = [];
    private readonly List<Vector4> _dirType = [];
    private readonly List<Vector4> _color = [];
    private readonly List<float> _strength = [];
    private readonly (float Score, int Index)[] _best = new (float, int)[MaxPerDraw];

    public readonly Vector4[] PosRange = new Vector4[MaxPerDraw];
    public readonly Vector4[] DirType = new Vector4[MaxPerDraw];
    public readonly Vector4[] Color = new Vector4[MaxPerDraw];

    public int Total => _posRange.Count;

    /// <summary>True when every object sees the same lights, so they are sent once per frame.</summary>
    public bool Shared => Total <= MaxPerDraw;

    /// <summary>Lights chosen by the last <see cref="Choose"/> (or all of them when shared).</summary>
    public int Count { get; private set; }

    public void Gather(IReadOnlyList<Light> lights)
    {
        _posRange.Clear();
        _dirType.Clear();
        _color.Clear();
        _strength.Clear();
        for (int n = 0; n < lights.Count; n++)
        {
            var l = lights[n];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f)
                continue;
            var t = l.Transform;
            var pos = GlSpace.Point(t.Position);
            var dir = GlSpace.Point(Vector3.Normalize(t.Forward));
            float type = l.Kind switch { LightType.Spot => 1f, LightType.Directional => 2f, _ => 0f };
            var c = l.Color;
            float cosHalf = MathF.Cos(l.SpotAngle * 0.5f * MathX.Deg2Rad);
            _posRange.Add(new Vector4(pos, l.Range));
            _dirType.Add(new Vector4(dir, type));
            _color.Add(new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, cosHalf));
            _strength.Add(type == 2f ? float.MaxValue : l.Intensity * MathF.Max(c.R, MathF.Max(c.G, c.B)));
        }
        if (Shared)
        {
            Count = Total;
            for (int i = 0; i < Count; i++)
                Copy(i, i);
        }
    }

    /// <summary>Picks the lights for an object at a GL-space point with a rough radius.</summary>
    public void Choose(Vector3 glPoint, float radius)
    {
        if (Shared)
            return;
        int n = 0;
        for (int i = 0; i < Total; i++)
        {
            float score = Score(i, glPoint, radius);
            if (score <= 0f)
                continue;
            if (n < MaxPerDraw)
            {
                _best[n++] = (score, i);
                continue;
            }
            int weakest = 0;
            for (int k = 1; k < MaxPerDraw; k++)
            {
                if (_best[k].Score < _best[weakest].Score) weakest = k;
            }
            if (score > _best[weakest].Score)
                _best[weakest] = (score, i);
        }
        for (int k = 0; k < n; k++)
            Copy(k, _best[k].Index);
        Count = n;
    }

    private float Score(int i, Vector3 p, float radius)
    {
        if (_dirType[i].W == 2f)
            return float.MaxValue;
        var pr = _posRange[i];
        float d = MathF.Max(0f, Vector3.Distance(new Vector3(pr.X, pr.Y, pr.Z), p) - radius);
        if (d >= pr.W)
            return 0f;
        float x = d / pr.W;
        return _strength[i] * (1f - x * x);
    }

    private void Copy(int to, int from)
    {
        PosRange[to] = _posRange[from];
        DirType[to] = _dirType[from];
        Color[to] = _color[from];
    }
}
