using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.WorldInteraction;

/// <summary>Sparks that follow their object: emission is on while this is enabled and off while it is not; particles already out live their life.</summary>
public sealed class ParticleToggle : Behaviour
{
    public List<EllipsoidParticleEmitter?> epeList = [];

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool on)
    {
        foreach (var e in epeList)
        {
            if (IsAlive(e))
                e!.Emit = on;
        }
    }
}
