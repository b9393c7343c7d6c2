using Nightlens.Engine.Core;
using Nightlens.Engine.UI;
using Nightlens.Game.Campaign;

namespace Nightlens.Game.Settings;

/// <summary>
/// The gameplay options: <see cref="gameplaySettings"/> chooses the frame the night-vision camera draws
/// (0 standard, 1 promotional, 2 old, any other none), stored under "NVCameraOverlay" as soon as it is chosen,
/// like every other option (also while the game is paused). A first start stores 0 at once.
/// </summary>
public sealed class GameplayManager : Behaviour
{
    public UIDropdown? gameplaySettings;
    /// <summary>The style chosen on the screen.</summary>
    public int NV { get; private set; }

    private UIDropdown? _watched;

    protected override void OnStart()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.NVCameraOverlay))
        {
            NV = prefs.GetInt(PrefKeys.NVCameraOverlay);
            // Shown without storing: an odd stored value (no frame) stays as it is until the player chooses.
            if (IsAlive(gameplaySettings))
                gameplaySettings!.SetValueWithoutNotify(NV);
        }
        else
        {
            NV = 0;
            prefs.SetInt(PrefKeys.NVCameraOverlay, 0);
        }
        if (IsAlive(gameplaySettings))
        {
            _watched = gameplaySettings;
            _watched!.ValueChanged += Chosen;
        }
    }

    protected override void OnDestroy()
    {
        if (_watched != null)
            _watched.ValueChanged -= Chosen;
        _watched = null;
    }

    private void Chosen()
    {
        if (!IsAlive(gameplaySettings))
            return;
        NV = gameplaySettings!.Value;
        ApplySettings();
    }

    /// <summary>Stores the chosen style; a control of the screen may call it too.</summary>
    public void ApplySettings() => World.Prefs.SetInt(PrefKeys.NVCameraOverlay, NV);
}
