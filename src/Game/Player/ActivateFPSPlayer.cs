using Nightlens.Adventure.Player;
using Nightlens.Engine.Core;

namespace Nightlens.Game.Player;

/// <summary>A switch for level content: <see cref="ToggleFPS"/> puts <see cref="plr"/> under first-person control (only on).</summary>
public sealed class ActivateFPSPlayer : Behaviour
{
    public GameObject? plr;

    public void ToggleFPS()
    {
        if (!GameObject.IsAlive(plr))
            return;
        var framework = plr!.GetComponent<AdventurePlayer>();
        if (framework != null) framework.Enabled = false;
        var look = plr.GetComponent<MouseLook>();
        if (look != null) look.Enabled = true;
        var fps = plr.GetComponent<playerFPS>();
        if (fps != null) fps.Enabled = true;
    }
}
