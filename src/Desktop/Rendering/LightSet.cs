using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Desktop.Rendering;

/// <summary>
/// The frame's lights, and for each draw the ones that can reach what it draws, as the shaders take them (in GL
/// space); with them the camera's ambient light, eye and fog. A surface shader sums each light it is given at
/// every pixel it covers, so a draw gets only the lights whose range reaches its bounds (and, for a spot,
/// whose cone can): directional lights first, then by light arriving at it, at most <see cref="MaxPerDraw"/>.
/// Every kind goes to the shaders in one form (see lighting.glsl): a directional light as a lamp
/// <see cref="FarAway"/> against its direction with a range that never ends, a lamp that shines every way with
/// a cone that has no edge; the slots after the chosen lights are dark.
/// </summary>
internal sealed class LightSet
{
    public const int MaxPerDraw = 8;

    /// <summary>How far against its direction a directional light is put: its direction stays the same across any level to well under a thousandth.</summary>
    public const float FarAway = 1e5f;

    private const float EndlessRange = 1e30f;
    private const float NoCone = -2f;

    private readonly List<Light> _lights = [];
    private readonly List<Vector3> _position = [];
    private readonly List<Vector3> _direction = [];
    private readonly List<Vector4> _posRange = [];
    private readonly List<Vector4> _dirType = [];
    private readonly List<Vector4> _color = [];
    private readonly List<float> _strength = [];
    private readonly (float Score, int Index)[] _best = new (float, int)[MaxPerDraw];

    public readonly Vector4[] PosRange = new Vector4[MaxPerDraw];
    public readonly Vector4[] DirType = new Vector4[MaxPerDraw];
    public readonly Vector4[] Color = new Vector4[MaxPerDraw];

    /// <summary>Counts the cameras drawn; a shader form sends the camera's values once for each.</summary>
    public int Camera { get; private set; }

    public Vector3 Ambient { get; private set; }
    public Vector3 ViewPos { get; private set; }
    public Vector4 Fog { get; private set; }

    /// <summary>A camera starts: its ambient light, eye (GL space) and fog (colour, density; 0 for none).</summary>
    public void BeginCamera(Vector3 ambient, Vector3 glViewPos, Vector4 fog)
    {
        Camera++;
        Ambient = ambient;
        ViewPos = glViewPos;
        Fog = fog;
    }

    public int Total => _posRange.Count;

    /// <summary>Lights chosen by the last <see cref="Choose(Bounds)"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Lights handed to draws since <see cref="Gather"/>, and the draws: the frame's mean lights per draw.</summary>
    public int ChosenSinceGather { get; private set; }
    public int ChoicesSinceGather { get; private set; }

    /// <summary>The frame's lights that are on; <paramref name="skip"/> leaves out those already in the picture another way (baked).</summary>
    public void Gather(IReadOnlyList<Light> lights, Func<Light, bool>? skip = null)
    {
        _lights.Clear();
        _position.Clear();
        _direction.Clear();
        _posRange.Clear();
        _dirType.Clear();
        _color.Clear();
        _strength.Clear();
        ChosenSinceGather = ChoicesSinceGather = 0;
        for (int n = 0; n < lights.Count; n++)
        {
            var l = lights[n];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f || (skip != null && skip(l)))
                continue;
            var t = l.Transform;
            var forward = Vector3.Normalize(t.Forward);
            float type = l.Kind switch { LightType.Spot => 1f, LightType.Directional => 2f, _ => 0f };
            var c = l.Color;
            float cosHalf = MathF.Cos(l.SpotAngle * 0.5f * MathX.Deg2Rad);
            var glForward = GlSpace.Point(forward);
            _lights.Add(l);
            _position.Add(t.Position);
            _direction.Add(forward);
            _posRange.Add(type == 2f ? new Vector4(-glForward * FarAway, EndlessRange) : new Vector4(GlSpace.Point(t.Position), l.Range));
            _dirType.Add(new Vector4(glForward, type));
            _color.Add(new Vector4(c.R * l.Intensity, c.G * l.Intensity, c.B * l.Intensity, type == 1f ? cosHalf : NoCone));
            _strength.Add(type == 2f ? float.MaxValue : l.Intensity * MathF.Max(c.R, MathF.Max(c.G, c.B)));
        }
    }

    /// <summary>
    /// Picks the lights for a draw whose world bounds (the engine's space) are <paramref name="bounds"/>,
    /// leaving out those already baked into its corners.
    /// </summary>
    public void Choose(Bounds bounds, Light[]? baked = null)
    {
        int n = 0;
        for (int i = 0; i < Total; i++)
        {
            if (baked != null && Array.IndexOf(baked, _lights[i]) >= 0)
                continue;
            float score = Score(i, bounds);
            if (score > 0f)
                n = Keep(n, score, i);
        }
        Finish(n);
    }

    /// <summary>Picks the lights for a draw inside a sphere of the engine's space.</summary>
    public void Choose(Vector3 centre, float radius) => Choose(new Bounds(centre, new Vector3(radius)));

    private int Keep(int n, float score, int i)
    {
        if (n < MaxPerDraw)
        {
            _best[n] = (score, i);
            return n + 1;
        }
        int weakest = 0;
        for (int k = 1; k < MaxPerDraw; k++)
        {
            if (_best[k].Score < _best[weakest].Score) weakest = k;
        }
        if (score > _best[weakest].Score)
            _best[weakest] = (score, i);
        return n;
    }

    private void Finish(int n)
    {
        for (int k = 0; k < n; k++)
            Copy(k, _best[k].Index);
        // The slots a shader form has beyond the chosen lights add nothing.
        for (int k = n; k < MaxPerDraw; k++)
        {
            PosRange[k] = new Vector4(0f, 0f, 0f, 1f);
            DirType[k] = Vector4.Zero;
            Color[k] = new Vector4(0f, 0f, 0f, NoCone);
        }
        Count = n;
        ChosenSinceGather += n;
        ChoicesSinceGather++;
    }

    /// <summary>The light <paramref name="i"/> brings to a box: 0 when it cannot reach it.</summary>
    private float Score(int i, Bounds bounds)
    {
        if (_dirType[i].W == 2f)
            return float.MaxValue;
        float range = _posRange[i].W;
        if (bounds.IsInfinite)
            return _strength[i];
        var p = _position[i];
        // Distance from the light to the nearest point of the box.
        var nearest = Vector3.Clamp(p, bounds.Min, bounds.Max);
        float d = Vector3.Distance(nearest, p);
        if (d >= range)
            return 0f;
        if (_dirType[i].W == 1f && !ConeReaches(i, bounds))
            return 0f;
        float x = d / range;
        return _strength[i] * (1f - x * x);
    }

    // A spot's cone against the box: out when the whole box lies behind the light (a cone no wider than a half
    // space lies in front of it), or its bounding sphere wholly beyond the cone's side.
    private bool ConeReaches(int i, Bounds bounds)
    {
        var dir = _direction[i];
        float cosHalf = _color[i].W;
        // The corner of the box furthest along the light's direction.
        var far = new Vector3(dir.X >= 0 ? bounds.Max.X : bounds.Min.X, dir.Y >= 0 ? bounds.Max.Y : bounds.Min.Y, dir.Z >= 0 ? bounds.Max.Z : bounds.Min.Z);
        if (cosHalf >= 0f && Vector3.Dot(far - _position[i], dir) < 0f)
            return false;
        var toCentre = bounds.Center - _position[i];
        float radius = bounds.Radius;
        float along = Vector3.Dot(toCentre, dir);
        if (along < -radius)
            return false;
        float distance = toCentre.Length();
        if (distance <= radius)
            return true;
        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - cosHalf * cosHalf));
        // The sphere reaches the cone when its centre is within the cone widened by the sphere's angular size.
        float side = MathF.Sqrt(MathF.Max(0f, distance * distance - along * along));
        return along * sinHalf - side * cosHalf >= -radius;
    }

    private void Copy(int to, int from)
    {
        PosRange[to] = _posRange[from];
        DirType[to] = _dirType[from];
        Color[to] = _color[from];
    }
}
