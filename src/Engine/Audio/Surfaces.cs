using System.Numerics;
using Nightlens.Engine.Core;
using Nightlens.Engine.Physics;
using Nightlens.Engine.Rendering;

namespace Nightlens.Engine.Audio;

/// <summary>
/// What is underfoot at a point: the surface of the collider straight below (or of the material drawn on that
/// collider's object), else of a floor drawn there whose material says (levels often lay a tiled plane over one
/// big slab that carries the collision).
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
        if (world.Physics.Raycast(from, -Vector3.UnitY, out var hit, 0.25f + Reach))
        {
            var collider = hit.Collider;
            if (collider.Surface != Surface.Unset)
                return collider.Surface;
            if (collider.GetComponent<Renderer>() is { Material.Surface: not Surface.Unset } drawn)
                return drawn.Material.Surface;
        }
        return Drawn(world, feet);
    }

    // The highest floor drawn under the point, whose top is within reach of the feet.
    private static Surface Drawn(World world, Vector3 feet)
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
        return found;
    }
}
