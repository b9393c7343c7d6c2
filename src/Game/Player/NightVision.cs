using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering;
using Nightlens.Game.Monsters;

namespace Nightlens.Game.Player;

/// <summary>
/// The night-vision state: the enabled state of the <see cref="CameraGlitch"/> on the object tagged "MainCamera".
/// </summary>
public static class NightVision
{
    public const string ComponentName = nameof(CameraGlitch);

    /// <summary>The night-vision component on the main camera, or null when there is none.</summary>
    public static CameraGlitch? Find(World world) =>
        world.FindWithTag(RenderScene.MainCameraTag)?.GetComponent<CameraGlitch>();
}
