using Nightlens.Engine.Core;

namespace Nightlens.Game.Campaign;

/// <summary>Switching this object on or off makes the fader jump to its maximum and clear again.</summary>
public sealed class Flashes : Behaviour
{
    public FadeScreen? flashObj;

    protected override void OnEnable() => Trigger();
    protected override void OnDisable() => Trigger();

    private void Trigger()
    {
        if (IsAlive(flashObj))
            flashObj!.FadeOut();
    }
}
