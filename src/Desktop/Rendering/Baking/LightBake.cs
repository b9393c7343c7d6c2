using System.Numerics;
using Nightlens.Engine.Audio;
using Nightlens.Engine.Core;
using Nightlens.Engine.Navigation;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;
using Nightlens.Engine.Rendering.Particles;

namespace Nightlens.Desktop.Rendering.Baking;

/// <summary>
/// A light as the surface shaders see it (in GL space, its colour times its intensity), and whether it is on;
/// kept when its light is baked, so a change shows the next frame.
/// </summary>
internal readonly record struct LightState(bool On, LightType Kind, Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float CosHalf)
{
    public static LightState Of(Light l)
    {
        var t = l.Transform;
        var c = l.Color;
        return new LightState(l.IsActiveAndEnabled && l.Intensity > 0f, l.Kind, GlSpace.Point(t.Position), GlSpace.Point(Vector3.Normalize(t.Forward)),
            new Vector3(c.R, c.G, c.B) * l.Intensity, l.Range, MathF.Cos(l.SpotAngle * 0.5f * MathX.Deg2Rad));
    }
}

/// <summary>
/// Light that never changes, worked out once at the corners of still geometry: the same sum the surface
/// shaders make per pixel (the same falloff, cone and angle of arrival), so a baked surface looks as it did
/// lit at every pixel, to within what the corners' spacing smooths.
/// </summary>
internal static class LightBake
{
    /// <summary>How far apart the corners of a baked face are at most, in world units.</summary>
    public const float Spacing = 0.5f;

    /// <summary>
    /// The nearest a lamp may be to what it is baked into. Closer, its light changes faster across a surface than
    /// corners this far apart can follow (a hot spot would come out as a diamond), so it stays lit at every pixel.
    /// </summary>
    public const float NearestBaked = 3f * Spacing;

    /// <summary>The light arriving at a point with a normal (both GL space) from the given lights, each times its angle of arrival.</summary>
    public static Vector3 At(Vector3 p, Vector3 n, ReadOnlySpan<LightState> lights)
    {
        var sum = Vector3.Zero;
        foreach (var l in lights)
        {
            if (!l.On)
                continue;
            Vector3 toLight, arriving;
            if (l.Kind == LightType.Directional)
            {
                toLight = -l.Direction;
                arriving = l.Color;
            }
            else
            {
                var d = l.Position - p;
                float dist = d.Length();
                toLight = d / MathF.Max(dist, 0.0001f);
                float x = Math.Clamp(dist / l.Range, 0f, 1f);
                float falloff = 1f - x * x;
                arriving = l.Color * (falloff * falloff / (1f + 4f * x * x));
                if (l.Kind == LightType.Spot)
                    arriving *= SmoothStep(l.CosHalf, l.CosHalf + (1f - l.CosHalf) * 0.25f, Vector3.Dot(-toLight, l.Direction));
            }
            sum += arriving * MathF.Max(Vector3.Dot(n, toLight), 0f);
        }
        return sum;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// True when nothing on the object or above it can move or change it: only renderers of meshes, colliders
    /// without a body, lights, sounds, particles and navigation marks. Anything else (a game behaviour, an
    /// animation, a body) may, so it is left to be drawn and lit as it is each frame.
    /// </summary>
    public static bool Still(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (!Passive(t.GameObject))
                return false;
        }
        return true;
    }

    private static bool Passive(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is not (MeshRenderer or Collider or Light or AudioSource or NavMeshModifier or NavMeshSurface or RenderSettings or ParticleEmitter))
                return false;
        }
        return true;
    }
}
