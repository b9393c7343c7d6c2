using Nightlens.Engine.Core;
using Nightlens.Engine.Rendering.Particles;
using Nightlens.Engine.Rendering;

namespace Nightlens.Game.Battle;

/// <summary>
/// A copied effect (a hit, block sparks, a pick-up's sound): its particle emitters emit for
/// <see cref="emitFor"/> seconds, then the particles die out, and the whole object is removed after
/// <see cref="seconds"/>.
/// </summary>
public sealed class EffectLifetime : Behaviour
{
    public float seconds = 1f;
    public float emitFor = 0.1f;

    private readonly List<ParticleEmitter> _emitters = [];
    private float _age;

    protected override void OnCreate()
    {
        GameObject.GetComponentsInChildren(_emitters);
        World.Destroy(GameObject, seconds);
    }

    protected override void OnUpdate()
    {
        if (_emitters.Count == 0)
            return;
        _age += World.Clock.DeltaTime;
        if (_age < emitFor)
            return;
        foreach (var e in _emitters)
        {
            if (IsAlive(e))
                e.Emit = false;
        }
        _emitters.Clear();
    }
}
