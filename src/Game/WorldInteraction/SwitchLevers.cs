using Nightlens.Engine.Core;

namespace Nightlens.Game.WorldInteraction;

/// <summary>
/// One pull: flips every lever of <see cref="levers"/> (coupled levers are listed together). It pulls each
/// time it is enabled; disabling does nothing, so a lever's action disables and enables it, or calls
/// <see cref="SwitchNow"/>.
/// </summary>
public sealed class SwitchLevers : Behaviour
{
    public const string SwitchNowMessage = nameof(SwitchNow);

    public List<GameObject?> levers = [];

    protected override void OnEnable() => SwitchNow();

    public void SwitchNow()
    {
        foreach (var lever in levers)
        {
            if (GameObject.IsAlive(lever))
                Lever.Flip(lever!);
        }
    }
}
