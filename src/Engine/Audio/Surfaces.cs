using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Audio;

/// <summary>
/// What is underfoot at a point: a floor drawn there whose material says what it is, lying on (or just above)
/// the collider straight below, wins (a puddle on the concrete, a tiled plane over the one big slab that carries
/// the collision); else the surface of that collider, or of the material drawn on the collider's own object.
/// </summary>
public static class Surfaces
{
    /// <summary>How far below the feet a floor still counts.</summary>
    public const float Reach = 0.6f;

    public static Surface Under(World world, Vector3 feet)
    {
        if (!AudioMath.Finite(feet))
            return Surface.Unset;
        var from = feet + new Vector3(0f, 0.25f, 0f);
        var (drawn, top) = Drawn(world, feet);
        if (world.Physics.Raycast(from, -Vector3.UnitY, out var hit, 0.25f + Reach) && !(drawn != Surface.Unset && top >= hit.Point.Y - 0.02f))
        {
            var collider = hit.Collider;
            if (collider.Surface != Surface.Unset)
                return collider.Surface;
            if (collider.GetComponent<Renderer>() is { Material.Surface: not Surface.Unset } own)
                return own.Material.Surface;
        }
        return drawn;
    }

    // The highest floor drawn under the point, whose top is within reach of the feet.
    private static (Surface Surface, float Top) Drawn(World world, Vector3 feet)
    {
        var renderers = world.Rendering.Renderers;
        var found = Surface.Unset;
        float top = float.NegativeInfinity;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var surface = r.Material?.Surface ?? Surface.Unset;
            if (surface == Surface.Unset)
                continue;
            var b = r.WorldBounds;
            if (feet.X < b.Min.X || feet.X > b.Max.X || feet.Z < b.Min.Z || feet.Z > b.Max.Z)
                continue;
            float y = b.Max.Y;
            if (y > feet.Y + 0.25f || y < feet.Y - Reach || y <= top)
                continue;
            top = y;
            found = surface;
        }
        return (found, top);
    }
}
