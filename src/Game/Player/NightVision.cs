using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Player;

/// <summary>
/// The night-vision state: the enabled state of the component <see cref="ComponentName"/> on the object tagged
/// "MainCamera". Found by its class name, so the controller does not depend on how the camera effect is built.
/// </summary>
public static class NightVision
{
    public const string ComponentName = "CameraGlitch";

    /// <summary>The night-vision component on the main camera, or null when there is none.</summary>
    public static Behaviour? Find(World world)
    {
        var camera = world.FindWithTag(RenderScene.MainCameraTag);
        if (camera == null)
            return null;
        var comps = camera.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.GetType().Name == ComponentName)
                return b;
        }
        return null;
    }
}
