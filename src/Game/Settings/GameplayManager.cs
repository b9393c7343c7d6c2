using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// The gameplay options: <see cref="gameplaySettings"/> chooses the frame the night-vision camera draws
/// (0 standard, 1 promotional, 2 old), held in <see cref="NV"/> until <see cref="ApplySettings"/> stores it
/// under "NVCameraOverlay". A first start stores 0 at once.
/// </summary>
public sealed class GameplayManager : Behaviour
{
    public UIDropdown? gameplaySettings;
    /// <summary>The style chosen on the screen and not yet stored.</summary>
    public int NV { get; private set; }

    protected override void OnStart()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.NVCameraOverlay))
        {
            NV = prefs.GetInt(PrefKeys.NVCameraOverlay);
            if (IsAlive(gameplaySettings))
                gameplaySettings!.Value = NV;
        }
        else
        {
            NV = 0;
            prefs.SetInt(PrefKeys.NVCameraOverlay, 0);
        }
    }

    // In physics steps, as designed: the copy stands still while the game is paused.
    protected override void OnFixedUpdate()
    {
        if (!IsAlive(gameplaySettings))
            return;
        int index = gameplaySettings!.Value;
        if (index is 0 or 1 or 2)
            NV = index;
    }

    /// <summary>Stores the chosen style; the screen's apply button calls it.</summary>
    public void ApplySettings() => World.Prefs.SetInt(PrefKeys.NVCameraOverlay, NV);
}
