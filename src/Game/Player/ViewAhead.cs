using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Player;

/// <summary>How far the view runs ahead of the camera before something solid stops it: a hand-over should not leave the player facing a wall.</summary>
public static class ViewAhead
{
    /// <summary>As far as a ray from the main camera goes before it meets a collider, up to <paramref name="far"/>; null without a camera.</summary>
    public static float? Distance(World world, float far = 40f)
    {
        var camera = world.Rendering.MainCamera;
        if (camera == null)
            return null;
        var t = camera.Transform;
        return world.Physics.Raycast(t.Position, t.Forward, out var hit, far) ? hit.Distance : far;
    }
}
